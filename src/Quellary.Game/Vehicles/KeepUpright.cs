using System.Numerics;
using Quellary.Engine.Scene;

namespace Quellary.Game.Vehicles;

/// <summary>Holds its object at one world orientation whatever its parent does, after every frame's updates.</summary>
public sealed class KeepUpright : Component
{
    public Vector3 KeepRot { get; set; } = new(0f, 180f, 90f);

    public Quaternion WantedRot { get; private set; } = Quaternion.Identity;

    protected override void Awake() => WantedRot = FromEuler(KeepRot);

    protected override void LateUpdate() => Transform.Rotation = WantedRot;

    private static Quaternion FromEuler(Vector3 degrees)
    {
        const float toRadians = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRadians, degrees.X * toRadians, degrees.Z * toRadians);
    }
}
