using System.Numerics;
using Quellary.Engine.Scene;

namespace Quellary.Game.World;

/// <summary>Keeps its object at an offset from another, one metre to that object's right.</summary>
public sealed class FollowTransform : Component
{
    public Transform? FollowObject { get; set; }

    public Vector3 Offset { get; set; }

    protected override void Update()
    {
        if (FollowObject is null)
        {
            return;
        }
        Transform.Position = FollowObject.Position + Offset + FollowObject.Right;
    }
}
