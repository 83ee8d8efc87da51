using System.Numerics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;

namespace Quellary.Game.World;

/// <summary>Keeps only the street furniture near the camera in the world: each cell of props is active while the camera is close.</summary>
/// <remarks>
/// A prop is a few bodies, colliders and renderers; hundreds of them cost the physics and the culling far more than the
/// few a player can reach. Cells keep their objects while inactive, so a broken prop is still broken when the truck returns.
/// </remarks>
public sealed class PropStreamer : Component
{
    private readonly List<(SceneObject Cell, Vector3 Centre)> _cells = [];
    private float _showDistance = 420f;
    private float _hysteresis = 80f;
    private float _wrapSize;
    // Where the eye stood at the last full pass, and how far it may go from there before any cell can change.
    private Vector3 _passEye;
    private float _slack = -1f;

    /// <summary>Cells whose centre is nearer than this come into the world.</summary>
    public float ShowDistance
    {
        get => _showDistance;
        set
        {
            _showDistance = value;
            _slack = -1f;
        }
    }

    /// <summary>Extra distance before a shown cell goes again, so cells on the line do not flicker.</summary>
    public float Hysteresis
    {
        get => _hysteresis;
        set
        {
            _hysteresis = value;
            _slack = -1f;
        }
    }

    /// <summary>Side of a wrapping map (distances are taken across the seam), or 0.</summary>
    public float WrapSize
    {
        get => _wrapSize;
        set
        {
            _wrapSize = value;
            _slack = -1f;
        }
    }

    public IReadOnlyList<(SceneObject Cell, Vector3 Centre)> Cells => _cells;

    public void AddCell(SceneObject cell, Vector3 centre)
    {
        _cells.Add((cell, centre));
        cell.SetActive(false);
        _slack = -1f;
    }

    /// <summary>Looks at the cells only once the eye has gone far enough from the last look for one of them to change.</summary>
    protected override void LateUpdate()
    {
        if (Camera.Main is not { } camera)
        {
            return;
        }
        if (_slack >= 0f && GroundDistance(camera.Transform.Position, _passEye) < _slack)
        {
            return;
        }
        Refresh();
    }

    /// <summary>Shows the cells near the main camera and hides the far ones.</summary>
    public void Refresh()
    {
        if (Camera.Main is not { } camera)
        {
            return;
        }
        var eye = camera.Transform.Position;
        // The least distance the eye must go before a cell crosses its line: nothing changes until it has.
        var slack = float.MaxValue;
        foreach (var (cell, centre) in _cells)
        {
            var distance = GroundDistance(centre, eye);
            if (!cell.ActiveSelf && distance < ShowDistance)
            {
                cell.SetActive(true);
            }
            else if (cell.ActiveSelf && distance > ShowDistance + Hysteresis)
            {
                cell.SetActive(false);
            }
            slack = MathF.Min(slack, cell.ActiveSelf ? ShowDistance + Hysteresis - distance : distance - ShowDistance);
        }
        _passEye = eye;
        // A centimetre short, for the rounding of the distances.
        _slack = slack - 0.01f;
    }

    /// <summary>Distance over the ground, across the seam of a wrapping map.</summary>
    private float GroundDistance(Vector3 a, Vector3 b)
    {
        var delta = a - b;
        if (WrapSize > 0f)
        {
            delta.X = Maps.MapData.WrapCoordinate(delta.X, WrapSize);
            delta.Z = Maps.MapData.WrapCoordinate(delta.Z, WrapSize);
        }
        return MathF.Sqrt(delta.X * delta.X + delta.Z * delta.Z);
    }
}
