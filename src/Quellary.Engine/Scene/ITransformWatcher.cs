namespace Quellary.Engine.Scene;

/// <summary>Hears that a transform's world pose may have changed (see <see cref="Transform.AddWatcher"/>).</summary>
internal interface ITransformWatcher
{
    void TransformMoved();
}
