using System.Numerics;
using Quellary.Engine.Physics;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Vehicles;

/// <summary>Visual damage: hard knocks push the nearest body panel in; <see cref="Repair"/> puts every panel back.</summary>
public sealed class VehicleDamage : Component, ICollisionListener
{
    private readonly List<Transform> _panels = [];
    private readonly Dictionary<Transform, Vector3> _original = [];

    /// <summary>Impact speed in m/s below which nothing dents.</summary>
    public float DentSpeed { get; set; } = 4f;

    /// <summary>Metres a panel moves in per m/s of impact speed above <see cref="DentSpeed"/>.</summary>
    public float DentPerSpeed { get; set; } = 0.02f;

    /// <summary>The furthest a panel is pushed from where it was built, in metres.</summary>
    public float MaxDent { get; set; } = 0.35f;

    /// <summary>How far the worst panel has moved, 0 intact to 1 at <see cref="MaxDent"/>.</summary>
    public float Damage { get; private set; }

    public IReadOnlyList<Transform> Panels => _panels;

    /// <summary>A drawn part that dents; a child of the vehicle.</summary>
    public void AddPanel(Transform panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panels.Add(panel);
        // Room for every panel's place before its first dent, so a knock in play allocates nothing.
        _original.EnsureCapacity(_panels.Count);
    }

    /// <summary>Dents the panel nearest a world point, inward along a world direction, by an impact speed.</summary>
    public void Dent(Vector3 worldPoint, Vector3 inward, float impactSpeed)
    {
        if (impactSpeed <= DentSpeed || _panels.Count == 0 || !float.IsFinite(impactSpeed) || inward.LengthSquared() < 1e-8f)
        {
            return;
        }
        Transform? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var panel in _panels)
        {
            var distance = Vector3.DistanceSquared(panel.Position, worldPoint);
            if (distance < best)
            {
                best = distance;
                nearest = panel;
            }
        }
        var target = nearest!;
        if (!_original.TryGetValue(target, out var origin))
        {
            origin = target.LocalPosition;
            _original[target] = origin;
        }
        var parent = target.Parent;
        var localInward = parent is null
            ? Vector3.Normalize(inward)
            : Vector3.Normalize(Vector3.Transform(inward, Quaternion.Inverse(parent.Rotation)));
        var moved = target.LocalPosition - origin + localInward * (impactSpeed - DentSpeed) * DentPerSpeed;
        if (moved.Length() > MaxDent)
        {
            moved = Vector3.Normalize(moved) * MaxDent;
        }
        target.LocalPosition = origin + moved;
        Damage = MathF.Max(Damage, MaxDent > 0f ? moved.Length() / MaxDent : 1f);
    }

    /// <summary>Every dented panel back where it was built.</summary>
    public void Repair()
    {
        foreach (var (panel, origin) in _original)
        {
            panel.LocalPosition = origin;
        }
        _original.Clear();
        Damage = 0f;
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0)
        {
            return;
        }
        var contact = collision.GetContact(0);
        // The contact normal points away from the other collider, into this body.
        Dent(contact.Point, contact.Normal, collision.RelativeVelocity.Length());
    }

    public void OnCollisionStay(Collision collision)
    {
    }

    public void OnCollisionExit(Collision collision)
    {
    }
}
