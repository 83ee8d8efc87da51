using System.Numerics;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Rendering;

/// <summary>A kind of renderer the view test keeps in a <see cref="CullSet{T}"/>: its bounds, its visibility and its slot there.</summary>
internal interface ICullable<TSelf> : ITransformWatcher where TSelf : Component, ICullable<TSelf>
{
    /// <summary>Grows whenever a renderer of the kind is enabled or disabled or changes what it draws, in any scene.</summary>
    static abstract int ListChanges { get; }

    /// <summary>False for a renderer with nothing to draw, which is never seen.</summary>
    bool HasBounds { get; }

    /// <summary>The sphere the view tests, in world space.</summary>
    (Vector3 Centre, float Radius) CullSphere();

    /// <summary>Room in the scene's list of enabled renderers of the kind for <paramref name="count"/> of them.</summary>
    static abstract void ReserveListed(Scene.Scene scene, int count);

    bool IsVisible { get; }

    void SetVisible(bool visible);

    /// <summary>The renderer's place in its scene's set.</summary>
    ref CullSlot<TSelf> CullSlot { get; }
}
