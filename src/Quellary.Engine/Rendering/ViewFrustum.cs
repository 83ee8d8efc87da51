using System.Numerics;

namespace Quellary.Engine.Rendering;

/// <summary>A camera's view pyramid for sphere tests, with the camera's per-layer cull distances as far planes.</summary>
public readonly struct ViewFrustum
{
    private readonly Camera _camera;
    private readonly Matrix4x4 _view;
    private readonly Vector3 _right;
    private readonly Vector3 _left;
    private readonly Vector3 _top;
    private readonly Vector3 _bottom;

    public ViewFrustum(Camera camera)
    {
        _camera = camera;
        _view = camera.ViewMatrix;
        var halfHeight = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var halfWidth = halfHeight * camera.Aspect;
        // Side planes of the view pyramid through the eye, normals pointing out.
        _right = Vector3.Normalize(new Vector3(1f, 0f, -halfWidth));
        _left = Vector3.Normalize(new Vector3(-1f, 0f, -halfWidth));
        _top = Vector3.Normalize(new Vector3(0f, 1f, -halfHeight));
        _bottom = Vector3.Normalize(new Vector3(0f, -1f, -halfHeight));
    }

    /// <summary>True when a sphere on the given layer is inside the view and nearer than the layer's cull distance.</summary>
    /// <remarks>The cull distance is measured from the eye to the sphere's nearest point, so a big cell is kept while any of it is near.</remarks>
    public bool Sees(Vector3 worldCentre, float radius, int layer) => SeesWithin(worldCentre, radius, _camera.CullDistanceFor(layer));

    /// <summary>True when a sphere is inside the view and its nearest point nearer than <paramref name="cullDistance"/>.</summary>
    public bool SeesWithin(Vector3 worldCentre, float radius, float cullDistance)
    {
        var centre = Vector3.Transform(worldCentre, _view);
        return centre.Z + radius > _camera.NearClip
            && centre.Length() - radius < cullDistance
            && Vector3.Dot(_right, centre) < radius
            && Vector3.Dot(_left, centre) < radius
            && Vector3.Dot(_top, centre) < radius
            && Vector3.Dot(_bottom, centre) < radius;
    }
}
