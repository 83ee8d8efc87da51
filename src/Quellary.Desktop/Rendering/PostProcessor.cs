/*
 * Keeps a GPU texture for each engine render target and replays a camera's recorded commands
 * against them. Run walks the lists in order, and Switch opens and closes Raylib's texture mode as
 * the destination changes. Each blit takes its shader from ShaderFor and its full-screen quad from
 * Present. Global textures and loaded shaders outlive a Run and are reused by later ones. The GL
 * context must be alive throughout, and Run expects that no texture mode is open when it starts.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Quellary.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Quellary.Engine.Rendering.Camera;

namespace Quellary.Desktop.Rendering;

/// <summary>GPU targets for the engine's render targets, and the replay of a camera's command lists after the scene is drawn.</summary>
public sealed class PostProcessor : IDisposable
{
    /// <summary>
    /// Keyed weakly, so an entry here does not keep an engine target alive; _all holds the GPU
    /// handles separately so that Dispose can still reach them.
    /// </summary>
    private readonly ConditionalWeakTable<RenderTarget, Box> _targets = new();
    private readonly List<RenderTexture2D> _all = [];
    private readonly Dictionary<string, Shader> _shaders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RenderTarget> _globals = new(StringComparer.Ordinal);

    /// <summary>The GPU target of an engine target, made or remade at the window's size.</summary>
    public RenderTexture2D Get(RenderTarget target, int width, int height)
    {
        target.Width = width;
        target.Height = height;
        if (_targets.TryGetValue(target, out var box))
        {
            if (box.Texture.Texture.Width == width && box.Texture.Texture.Height == height)
            {
                return box.Texture;
            }
            // A render texture cannot be resized in place, so the old one is released and dropped
            // from both collections, or Dispose would unload it a second time. Its contents are
            // lost.
            Raylib.UnloadRenderTexture(box.Texture);
            _all.Remove(box.Texture);
            _targets.Remove(target);
        }
        var texture = Raylib.LoadRenderTexture(width, height);
        _targets.Add(target, new Box(texture));
        _all.Add(texture);
        return texture;
    }

    /// <summary>Replays the camera's lists; the scene is in <paramref name="scene"/>. Returns the target left to show, or null when a list drew to the screen.</summary>
    public RenderTarget? Run(EngineCamera camera, RenderTarget scene, int width, int height)
    {
        RenderTarget? active = null;
        // Tracks the last off-screen target a blit drew into, starting with the scene itself.
        // onScreen follows the latest choice of destination, so a blit to a named target after a
        // switch to the screen makes Run return a target again.
        var shown = scene;
        var onScreen = false;
        foreach (var (_, list) in camera.CommandLists)
        {
            foreach (var command in list.Commands)
            {
                switch (command.Kind)
                {
                    case RenderCommandKind.SetRenderTarget:
                        Switch(ref active, command.Color, width, height);
                        onScreen = command.Color is null;
                        break;
                    case RenderCommandKind.Clear:
                        var c = command.ClearColor;
                        Raylib.ClearBackground(new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255));
                        break;
                    case RenderCommandKind.SetGlobalTexture:
                        _globals[command.TextureName] = command.Color!;
                        break;
                    case RenderCommandKind.Blit:
                        if (command.Color is not null)
                        {
                            Switch(ref active, command.Color, width, height);
                            onScreen = false;
                        }
                        // The command carries the blit's source in Depth and its destination in
                        // Color. With no Color the blit goes to whatever is already active.
                        Blit(command.Depth!, command.Material!, width, height);
                        if (!onScreen && active is not null)
                        {
                            shown = active;
                        }
                        break;
                }
            }
        }
        // Closes a texture mode the last command left open, so the caller draws to the window
        // again.
        Switch(ref active, null, width, height);
        return onScreen ? null : shown;
    }

    public void Dispose()
    {
        foreach (var texture in _all)
        {
            Raylib.UnloadRenderTexture(texture);
        }
        foreach (var shader in _shaders.Values)
        {
            Raylib.UnloadShader(shader);
        }
    }

    /// <summary>Draws a target over the whole active target, flipped the right way up.</summary>
    public void Present(RenderTarget source, int width, int height)
    {
        var texture = Get(source, width, height).Texture;
        // OpenGL stores a render texture bottom row first; the negative source height turns it
        // over.
        Raylib.DrawTextureRec(texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
    }

    /// <summary>
    /// Ends the old texture mode before beginning the next, because Raylib does not nest them.
    /// Asking for the active target again does nothing, so consecutive blits into one target share
    /// a single mode.
    /// </summary>
    private void Switch(ref RenderTarget? active, RenderTarget? next, int width, int height)
    {
        if (ReferenceEquals(active, next))
        {
            return;
        }
        if (active is not null)
        {
            Raylib.EndTextureMode();
        }
        if (next is not null)
        {
            Raylib.BeginTextureMode(Get(next, width, height));
        }
        active = next;
    }

    private void Blit(RenderTarget source, Engine.Rendering.Material material, int width, int height)
    {
        var shader = ShaderFor(material.ShaderName);
        Raylib.BeginShaderMode(shader);
        // Material textures come after the globals, so on a shared name the material's texture
        // wins. Names the shader does not use have location -1 and are skipped. Raylib batches the
        // quad, so the samplers must be set before EndShaderMode draws it.
        foreach (var (name, texture) in _globals.Concat(material.Textures))
        {
            var location = Raylib.GetShaderLocation(shader, name);
            if (location >= 0)
            {
                Raylib.SetShaderValueTexture(shader, location, Get(texture, width, height).Texture);
            }
        }
        Present(source, width, height);
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Loads a program on the first use of a name and caches it. Any name other than
    /// StencilComposite gets the black-and-white fragment.
    /// </summary>
    private Shader ShaderFor(string name)
    {
        if (_shaders.TryGetValue(name, out var shader))
        {
            return shader;
        }
        var fragment = name == PostProcessShaders.StencilComposite ? PostProcessShaders.Composite : PostProcessShaders.BlackAndWhite;
        shader = Raylib.LoadShaderFromMemory(PostProcessShaders.Vertex, fragment);
        _shaders[name] = shader;
        return shader;
    }

    private sealed class Box(RenderTexture2D texture)
    {
        public RenderTexture2D Texture { get; } = texture;
    }
}
