using System.Numerics;
using Quellary.Engine.Audio;
using Quellary.Engine.Particles;
using Quellary.Engine.Physics;

namespace Quellary.Game.World;

/// <summary>A snapped tree toppling on a body of its own; after a few seconds it stays where it lies, without body or collider.</summary>
public sealed class FelledTree : Engine.Scene.Component, ICollisionListener
{
    /// <summary>Seconds from the snap until the tree is fixed where it lies.</summary>
    public const float LockAfter = 5f;

    /// <summary>The tree is down once its trunk leans further than this from upright, in degrees.</summary>
    private const float DownAngle = 50f;

    public RigidBody? Body { get; set; }

    public AudioSource? Sound { get; set; }

    /// <summary>Leaves and bark dust from the crown, shaken when the tree snaps and when it lands.</summary>
    public ParticleEmitter? Leaves { get; set; }

    public AudioClip? Crack { get; set; }

    public AudioClip? Thud { get; set; }

    public bool HasLanded { get; private set; }

    public bool IsLocked { get; private set; }

    protected override void Start()
    {
        if (Crack is not null)
        {
            Sound?.PlayOneShot(Crack);
        }
        Leaves?.Play();
        Invoke(Lock, LockAfter);
    }

    public void OnCollisionEnter(Collision collision) => OnCollisionStay(collision);

    /// <summary>The foot touches first; the tree has landed when it touches while lying.</summary>
    public void OnCollisionStay(Collision collision)
    {
        if (HasLanded)
        {
            return;
        }
        var lean = MathF.Acos(Math.Clamp(Vector3.Transform(Vector3.UnitY, Transform.Rotation).Y, -1f, 1f)) * 180f / MathF.PI;
        if (lean < DownAngle)
        {
            return;
        }
        HasLanded = true;
        if (Thud is not null)
        {
            Sound?.PlayOneShot(Thud);
        }
        Leaves?.Play();
    }

    public void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>The tree stops simulating: it costs the physics nothing from now on.</summary>
    public void Lock()
    {
        IsLocked = true;
        if (SceneObject.GetComponent<Collider>() is { } collider)
        {
            SceneObject.Scene.Destroy(collider);
        }
        if (Body is not null)
        {
            SceneObject.Scene.Destroy(Body);
            Body = null;
        }
        Log.Info($"{SceneObject.Name} : locked at {Transform.Position}");
    }
}
