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

    /// <summary>Cells whose centre is nearer than this come into the world.</summary>
    public float ShowDistance { get; set; } = 420f;

    /// <summary>Extra distance before a shown cell goes again, so cells on the line do not flicker.</summary>
    public float Hysteresis { get; set; } = 80f;

    /// <summary>Side of a wrapping map (distances are taken across the seam), or 0.</summary>
    public float WrapSize { get; set; }

    public IReadOnlyList<(SceneObject Cell, Vector3 Centre)> Cells => _cells;

    public void AddCell(SceneObject cell, Vector3 centre)
    {
        _cells.Add((cell, centre));
        cell.SetActive(false);
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Shows the cells near the main camera and hides the far ones.</summary>
    public void Refresh()
    {
        if (Camera.Main is not { } camera)
        {
            return;
        }
        var eye = camera.Transform.Position;
        foreach (var (cell, centre) in _cells)
        {
            var delta = centre - eye;
            if (WrapSize > 0f)
            {
                delta.X = Maps.MapData.WrapCoordinate(delta.X, WrapSize);
                delta.Z = Maps.MapData.WrapCoordinate(delta.Z, WrapSize);
            }
            var distance = MathF.Sqrt(delta.X * delta.X + delta.Z * delta.Z);
            if (!cell.ActiveSelf && distance < ShowDistance)
            {
                cell.SetActive(true);
            }
            else if (cell.ActiveSelf && distance > ShowDistance + Hysteresis)
            {
                cell.SetActive(false);
            }
        }
    }
}
