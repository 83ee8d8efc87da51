/*
 * Sets the local scale from Tweener's factor: halfway from 1 to 3 gives 2 on each axis.
 */
using System.Numerics;

namespace Quellary.Engine.UI;

/// <summary>Scales its object's transform.</summary>
public class TweenScale : Tweener
{
    public Vector3 From { get; set; } = Vector3.One;

    public Vector3 To { get; set; } = Vector3.One;

    protected override void Apply(float factor) => Transform.LocalScale = Vector3.Lerp(From, To, factor);
}
