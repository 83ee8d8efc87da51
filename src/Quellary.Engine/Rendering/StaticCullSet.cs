using System.Numerics;
using System.Runtime.CompilerServices;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Rendering;

/// <summary>
/// A scene's enabled static renderers laid side by side with their world bounds, layer and last visibility, so the
/// per-frame view test reads one array and each renderer's transform version instead of walking every renderer.
/// </summary>
/// <remarks>Rebuilt when a static renderer is enabled or disabled, a mesh is swapped or a layer changes.</remarks>
internal sealed class StaticCullSet
{
    private static readonly ConditionalWeakTable<Scene.Scene, StaticCullSet> Sets = new();

    private Entry[] _entries = [];
    private int _count;
    private int _listChanges = -1;
    private int _layerChanges = -1;

    public static StaticCullSet Of(Scene.Scene scene) => Sets.GetValue(scene, static _ => new StaticCullSet());

    /// <summary>Forget the mirrored visibility: something set it outside <see cref="Update"/>.</summary>
    public void Invalidate() => _listChanges = -1;

    /// <summary>Marks each static renderer visible or not and notifies the objects whose renderer flipped, in list order.</summary>
    public void Update(Scene.Scene scene, IReadOnlyList<StaticMeshRenderer> statics, in ViewFrustum frustum)
    {
        if (IsStale)
        {
            Rebuild(statics);
        }
        var listChanged = false;
        for (var i = 0; i < _count; i++)
        {
            ref var entry = ref _entries[i];
            // A hook of an earlier renderer may have switched this one off.
            if (listChanged && !entry.Renderer.IsActiveAndEnabled)
            {
                continue;
            }
            var visible = false;
            if (entry.HasMesh)
            {
                if (entry.Transform.Version != entry.Version)
                {
                    entry.Refresh();
                }
                visible = frustum.Sees(entry.Centre, entry.Radius, entry.Layer);
            }
            if (entry.Visible != visible)
            {
                entry.Visible = visible;
                entry.Renderer.IsVisible = visible;
                RendererVisibility.Notify(scene, entry.Renderer.SceneObject, visible);
                listChanged |= IsStale;
            }
        }
        if (listChanged)
        {
            // Renderers a hook switched on are seen this frame too, as the plain list walk saw them.
            Update(scene, statics, frustum);
        }
    }

    private bool IsStale => _listChanges != StaticMeshRenderer.ListChanges || _layerChanges != SceneObject.LayerChanges;

    private void Rebuild(IReadOnlyList<StaticMeshRenderer> statics)
    {
        _listChanges = StaticMeshRenderer.ListChanges;
        _layerChanges = SceneObject.LayerChanges;
        if (_entries.Length < statics.Count)
        {
            // Room for twice the first count: cells streaming in while driving fit without growing the array.
            Array.Resize(ref _entries, Math.Max(statics.Count * 2, _entries.Length * 2));
        }
        _count = statics.Count;
        for (var i = 0; i < _count; i++)
        {
            var renderer = statics[i];
            ref var entry = ref _entries[i];
            entry.Renderer = renderer;
            entry.Transform = renderer.Transform;
            entry.Layer = renderer.SceneObject.Layer;
            entry.HasMesh = renderer.Mesh is not null;
            entry.Visible = renderer.IsVisible;
            entry.Refresh();
        }
        Array.Clear(_entries, _count, _entries.Length - _count);
    }

    private struct Entry
    {
        public StaticMeshRenderer Renderer;
        public Transform Transform;
        public int Version;
        public Vector3 Centre;
        public float Radius;
        public int Layer;
        public bool HasMesh;
        public bool Visible;

        public void Refresh()
        {
            if (!HasMesh)
            {
                return;
            }
            Centre = Renderer.WorldCentre;
            Radius = Renderer.WorldRadius;
            // Read after the bounds: working them out leaves the transform clean, so its next move counts up.
            Version = Transform.Version;
        }
    }
}
