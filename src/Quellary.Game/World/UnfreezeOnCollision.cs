using Quellary.Engine.Physics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Content;

namespace Quellary.Game.World;

/// <summary>A loose prop: one body held frozen until the truck touches it, then an ordinary physical body for good.</summary>
/// <remarks>It lets go as the touch begins, before the impact is resolved, so the truck meets a light body and not a fixed one.</remarks>
public sealed class UnfreezeOnCollision : Component, IContactBeginListener
{
    private RigidBody? _body;
    private Collider? _collider;

    public bool HasTriggered { get; private set; }

    protected override void Awake()
    {
        _body = SceneObject.GetComponent<RigidBody>();
        _collider = SceneObject.GetComponent<Collider>();
    }

    public void OnContactBegin(Collider self, Collider other)
    {
        if (HasTriggered || other.SceneObject.Tag != GameTags.Player || _body is null)
        {
            return;
        }
        _body.Constraints = RigidBodyConstraints.None;
        _body.Interpolation = RigidBodyInterpolation.Interpolate;
        _body.UseGravity = true;
        HasTriggered = true;
    }

    protected override void OnBecameInvisible()
    {
        if (_body is null)
        {
            return;
        }
        if (HasTriggered)
        {
            _body.Interpolation = RigidBodyInterpolation.None;
            return;
        }
        _body.DetectCollisions = false;
        if (_collider is not null)
        {
            _collider.Enabled = false;
        }
        _body.IsKinematic = true;
    }

    protected override void OnBecameVisible()
    {
        if (_body is null)
        {
            return;
        }
        if (HasTriggered)
        {
            _body.Interpolation = RigidBodyInterpolation.Interpolate;
            return;
        }
        _body.DetectCollisions = true;
        if (_collider is not null)
        {
            _collider.Enabled = true;
        }
        _body.IsKinematic = false;
    }

    /// <summary>Enables every renderer of the prop.</summary>
    public void Show() => SetRenderers(true);

    /// <summary>Disables every renderer of the prop.</summary>
    public void Hide() => SetRenderers(false);

    private void SetRenderers(bool enabled)
    {
        foreach (var renderer in SceneObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            renderer.Enabled = enabled;
        }
    }
}
