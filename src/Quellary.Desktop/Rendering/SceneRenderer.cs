/*
 * Turns a scene into one frame, either straight into the window or through PostProcessor when the
 * main camera has a target or command lists. DrawScene fixes the order: view and uniforms,
 * primitive shapes, baked meshes, sky, water, particles, then lines. Engine positions and
 * directions are mirrored in X on the way, so everything that meets on the GPU must be in that
 * mirrored frame. The meshes, shaders and caches are made once and live until Dispose, which needs
 * the window still open.
 */
using System.Numerics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Content;
using Raylib_cs;
using EngineCamera = Quellary.Engine.Rendering.Camera;
using EngineColor = Quellary.Engine.Rendering.Color;
using EngineScene = Quellary.Engine.Scene.Scene;

namespace Quellary.Desktop.Rendering;

/// <summary>Draws a scene from the main camera: the sky with its sun, baked meshes, shapes, particles and debug lines, lit and fogged.</summary>
/// <remarks>
/// The engine's frame (+X right, +Y up, +Z forward) is left-handed; OpenGL's is right-handed, so every matrix
/// is mirrored in X on the way in.
/// </remarks>
public sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);
    private static readonly EngineColor DefaultSky = new(0.53f, 0.72f, 0.9f);

    private readonly LitProgram _lit;
    private readonly LitProgram _water;
    /// <summary>
    /// Indexed by PrimitiveShape, as is _meshBase, which holds the correction applied to each unit
    /// mesh before its world matrix. A new shape needs an entry in both arrays and a larger size.
    /// </summary>
    private readonly Mesh[] _meshes = new Mesh[4];
    private readonly Matrix4x4[] _meshBase = new Matrix4x4[4];
    private readonly MeshDrawer _drawer = new();
    private readonly StaticMeshCache _staticMeshes = new();
    private readonly SkyDome _sky;
    private readonly ParticleDrawer _particles = new();
    private readonly FrameStats _frames = new();
    private readonly PostProcessor _post = new();
    // Holds the scene for a camera's post-process passes when it names no target of its own.
    private readonly RenderTarget _sceneTarget = new("Scene", 1280, 720, 24);

    /// <summary>Compiles the shader and builds the unit shapes; needs an open window.</summary>
    public SceneRenderer()
    {
        _lit = new LitProgram(LightingShader.Vertex, LightingShader.Fragment);
        _water = new LitProgram(LightingShader.WaterVertex, LightingShader.WaterFragment);
        _sky = new SkyDome();

        _meshes[(int)PrimitiveShape.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)PrimitiveShape.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 24);
        _meshes[(int)PrimitiveShape.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 20);
        _meshes[(int)PrimitiveShape.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _meshBase[(int)PrimitiveShape.Box] = Matrix4x4.Identity;
        _meshBase[(int)PrimitiveShape.Sphere] = Matrix4x4.Identity;
        // Raylib's cylinder stands on y = 0; ours is centred.
        _meshBase[(int)PrimitiveShape.Cylinder] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        _meshBase[(int)PrimitiveShape.Plane] = Matrix4x4.Identity;
    }

    /// <summary>The colour the frame should be cleared to: the main camera's sky.</summary>
    public static EngineColor SkyColor(EngineScene scene) => MainCameraOf(scene)?.Background ?? DefaultSky;

    /// <summary>Draws the scene's 3D content and the camera's post-process passes; call between BeginDrawing and EndDrawing.</summary>
    /// <remarks>Without passes or a target of its own the scene goes straight to the window: a software rasteriser cannot spare a full-screen copy.</remarks>
    public void Draw(EngineScene scene, int width, int height)
    {
        var camera = MainCameraOf(scene);
        // Neither pattern matches null, so a scene without a main camera takes the direct path
        // below.
        if (camera is { TargetTexture: not null } or { CommandLists.Count: > 0 })
        {
            DrawThroughTarget(camera, scene, width, height);
            return;
        }
        DrawScene(scene, camera, width, height);
    }

    private void DrawThroughTarget(EngineCamera camera, EngineScene scene, int width, int height)
    {
        var target = camera.TargetTexture ?? _sceneTarget;
        Raylib.BeginTextureMode(_post.Get(target, width, height));
        var sky = SkyColor(scene);
        // Clearing the window does not reach this target, so it gets its own clear to the sky
        // colour.
        Raylib.ClearBackground(new Raylib_cs.Color(ToByte(sky.R), ToByte(sky.G), ToByte(sky.B), (byte)255));
        DrawScene(scene, camera, width, height);
        // Has to close before Run, which starts from the assumption that the window is the active
        // destination.
        Raylib.EndTextureMode();
        // A camera with a target but no lists shows that target as it is. A null result means the
        // passes already left their picture on the window, and presenting would paint over it.
        var shown = camera.CommandLists.Count > 0 ? _post.Run(camera, target, width, height) : target;
        if (shown is not null)
        {
            _post.Present(shown, width, height);
        }
    }

    private void DrawScene(EngineScene scene, EngineCamera? camera, int width, int height)
    {
        var view = BuildView(camera, width, height);
        var lighting = scene.FindComponent<SceneLighting>();
        var light = scene.FindComponent<DirectionalLight>();
        _frames.Add(Raylib.GetFrameTime());
        var frame = SetUniforms(view.Position, lighting, light);

        // BeginMode3D builds the projection from the clip planes, so they must be set before it.
        Rlgl.SetClipPlanes(camera?.NearClip ?? 0.3, camera?.FarClip ?? 2000.0);
        Raylib.BeginMode3D(view);
        // Mirroring in X reverses the winding of triangles, so with culling on the primitives
        // would lose their outward faces.
        Rlgl.DisableBackfaceCulling();
        _drawer.Begin(_lit.Shader);
        // Near to far as far as cheaply known: the truck and props, then what stands on the ground, then the
        // ground, so the depth test spares the pixels they cover.
        var renderers = MeshRenderer.EnabledIn(scene);
        // Visibility is only consulted when there is a camera; under the fallback view every
        // enabled renderer is drawn.
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (camera is not null && !renderer.IsVisible)
            {
                continue;
            }
            DrawOne(renderer);
        }
        DrawStatic(scene, camera, StaticPass.OnTheGround);
        DrawStatic(scene, camera, StaticPass.Ground);
        _drawer.End();
        // After the opaque world so that covered sky costs nothing; before the see-through water.
        _sky.Draw(view.Position, LightDirection(light), FogColor(lighting), camera?.Background ?? DefaultSky);
        _drawer.Begin(_water.Shader);
        DrawStatic(scene, camera, StaticPass.Water);
        _drawer.End();
        _particles.Draw(scene, camera, view, frame);
        DrawLines(scene, view.Position);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        _frames.Report();
        _staticMeshes.Dispose();
        _post.Dispose();
        _sky.Dispose();
        _particles.Dispose();
        foreach (var mesh in _meshes)
        {
            Raylib.UnloadMesh(mesh);
        }
        _lit.Dispose();
        _water.Dispose();
    }

    /// <summary>The visible baked meshes of one pass; water goes last, after every opaque thing, because it is see-through.</summary>
    private void DrawStatic(EngineScene scene, EngineCamera? camera, StaticPass pass)
    {
        // Stays in the engine's unmirrored frame, unlike view.Position, because MeshFor works from
        // it before any mirroring. A renderer that gives no mesh for this eye is skipped.
        var eye = camera?.Transform.Position ?? Vector3.Zero;
        var renderers = StaticMeshRenderer.EnabledIn(scene);
        var water = pass == StaticPass.Water;
        // DrawOne leaves the flag as the last primitive set it, so without this reset baked meshes
        // could inherit its glow.
        _lit.SetEmissive(false);
        if (water)
        {
            // Only depth writes stop; the test stays on. Opaque things still hide water, while
            // water does not hide the particles and lines drawn after it.
            Rlgl.DisableDepthMask();
        }
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if ((camera is not null && !renderer.IsVisible) || PassOf(renderer) != pass || renderer.MeshFor(eye) is not { } mesh)
            {
                continue;
            }
            // System.Numerics multiplies row vectors, so the leftmost matrix applies first: local
            // to world, then the mirror.
            _drawer.Draw(_staticMeshes.Get(mesh), renderer.Transform.LocalToWorldMatrix * Mirror, ToVector4(renderer.Material.Color));
        }
        if (water)
        {
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>
    /// Water is tested first, so a water mesh on the terrain layer still lands in the water pass.
    /// </summary>
    private static StaticPass PassOf(StaticMeshRenderer renderer) =>
        renderer.Material.Kind == MaterialKind.Water ? StaticPass.Water
        : renderer.SceneObject.Layer == GameLayers.Terrain ? StaticPass.Ground
        : StaticPass.OnTheGround;

    /// <summary>
    /// Drops a set by the distance to the near side of its bounding sphere: centre 500 away, radius
    /// 100 and draw distance 350 give 400 &gt; 350, so it is skipped. The eye arrives mirrored,
    /// hence the mirrored centre. Points are read in pairs, and an odd last point is ignored.
    /// </summary>
    private static void DrawLines(EngineScene scene, Vector3 eye)
    {
        var sets = LineRenderer.EnabledIn(scene);
        for (var i = 0; i < sets.Count; i++)
        {
            var set = sets[i];
            if (Vector3.Distance(MirrorVector(set.Centre), eye) - set.Radius > set.DrawDistance)
            {
                continue;
            }
            var c = set.Color;
            var color = new Raylib_cs.Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
            var points = set.Segments;
            for (var p = 0; p + 1 < points.Length; p += 2)
            {
                Raylib.DrawLine3D(MirrorVector(points[p]), MirrorVector(points[p + 1]), color);
            }
        }
    }

    /// <summary>
    /// The direction light travels, in the mirrored frame. A missing or disabled light yields a
    /// fixed slanting direction that is already in that frame, so it is not mirrored.
    /// </summary>
    private static Vector3 LightDirection(DirectionalLight? light) =>
        light is { IsActiveAndEnabled: true } ? MirrorVector(light.Direction) : Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f));

    private static Vector3 FogColor(SceneLighting? lighting) =>
        lighting is not null ? ToVector(lighting.FogColor) : new Vector3(0.62f, 0.72f, 0.82f);

    private void DrawOne(MeshRenderer renderer)
    {
        var shape = (int)renderer.Shape;
        var material = renderer.Material;
        _lit.SetEmissive(material.Emissive);
        _drawer.Draw(_meshes[shape], _meshBase[shape] * renderer.WorldMatrix * Mirror, ToVector4(material.Color));
    }

    /// <summary>
    /// Gathers the frame's light, fog, eye and time once and gives the same values to both programs
    /// and, through the return value, to the particles. A scene without SceneLighting is still
    /// fogged, from 300 to 1500.
    /// </summary>
    private LitFrame SetUniforms(Vector3 eye, SceneLighting? lighting, DirectionalLight? light)
    {
        var direction = LightDirection(light);
        var lightColor = light is { IsActiveAndEnabled: true } ? ToVector(light.Color) * light.Intensity : new Vector3(0.9f);
        var ambient = lighting is not null ? ToVector(lighting.AmbientColor) : new Vector3(0.35f, 0.38f, 0.42f);
        var fogOn = lighting is null || lighting.FogEnabled;
        var fogColor = FogColor(lighting);
        // Fog is turned off by distance, not by a switch: the start lies beyond any real distance,
        // so the fog factor clamps to 0. The end stays larger than the start, which keeps the
        // range positive and finite.
        var fogStart = fogOn ? lighting?.FogStart ?? 300f : float.MaxValue / 4f;
        var fogEnd = fogOn ? lighting?.FogEnd ?? 1500f : float.MaxValue / 2f;
        // The time wraps while still a double; below 10000 a float still resolves about a
        // millisecond, which it would lose as the program runs on.
        var frame = new LitFrame(direction, lightColor, ambient, fogColor, fogStart, fogEnd, eye, (float)(Raylib.GetTime() % 10000.0));
        _lit.SetFrame(frame);
        _water.SetFrame(frame);
        return frame;
    }

    /// <summary>
    /// Also writes the window's aspect ratio back to the engine camera, except at zero height,
    /// which would divide by zero. Without a camera it returns a fixed view of the origin, already
    /// in the mirrored frame.
    /// </summary>
    private static Camera3D BuildView(EngineCamera? camera, int width, int height)
    {
        if (camera is null)
        {
            return new Camera3D(new Vector3(0f, 20f, -30f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        }
        if (height > 0)
        {
            camera.Aspect = width / (float)height;
        }
        var transform = camera.Transform;
        var eye = MirrorVector(transform.Position);
        var forward = MirrorVector(transform.Forward);
        var up = MirrorVector(transform.Up);
        return new Camera3D(eye, eye + forward, up, camera.FieldOfView, CameraProjection.Perspective);
    }

    /// <summary>
    /// Main is shared by all scenes, so it counts only if it belongs to the one being drawn.
    /// Otherwise callers get null and use their defaults.
    /// </summary>
    private static EngineCamera? MainCameraOf(EngineScene scene)
    {
        var camera = EngineCamera.Main;
        return camera is not null && ReferenceEquals(camera.SceneObject.Scene, scene) ? camera : null;
    }

    /// <summary>
    /// Its own inverse: applying it twice gives the engine's vector back, so a value must pass
    /// through exactly once.
    /// </summary>
    internal static Vector3 MirrorVector(Vector3 v) => new(-v.X, v.Y, v.Z);

    internal static Vector3 ToVector(EngineColor c) => new(c.R, c.G, c.B);

    private static Vector4 ToVector4(EngineColor c) =>
        Vector4.Clamp(new Vector4(c.R, c.G, c.B, c.A), Vector4.Zero, Vector4.One);

    /// <summary>
    /// Rounds, then clamps: 0.53 gives 135.15 and so 135, and an overbright 1.2 gives 306 and so
    /// 255 instead of wrapping round.
    /// </summary>
    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    private enum StaticPass
    {
        OnTheGround,
        Ground,
        Water,
    }
}
