using Quellary.Engine.Scene;

namespace Quellary.Engine.Rendering;

/// <summary>A renderer's place in its scene's <see cref="CullSet{T}"/>, to tell the set when the renderer moves.</summary>
internal struct CullSlot<T> where T : Component, ICullable<T>
{
    private CullSet<T>? _set;
    private int _slot;

    public readonly void Moved() => _set?.Moved(_slot);

    public void Join(CullSet<T> set, int slot)
    {
        _set = set;
        _slot = slot;
    }

    /// <summary>Leaves <paramref name="set"/>, unless the renderer has already joined another scene's.</summary>
    public void Leave(CullSet<T> set)
    {
        if (ReferenceEquals(_set, set))
        {
            _set = null;
        }
    }
}
