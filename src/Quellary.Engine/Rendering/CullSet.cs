using System.Numerics;
using System.Runtime.CompilerServices;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Rendering;

/// <summary>
/// A scene's enabled renderers of one kind laid side by side with their world bounds, layer and last visibility, filed in
/// squares of the ground, so the per-frame view test passes over a square out of view in one test and looks at single
/// renderers only in the squares it sees.
/// </summary>
/// <remarks>
/// Rebuilt when a renderer of the kind is enabled or disabled, its mesh is swapped or a layer changes. A renderer that
/// moves (it hears so from its transform) leaves its square and is tested on its own from then on.
/// </remarks>
internal sealed class CullSet<T> where T : Component, ICullable<T>
{
    /// <summary>Side of the squares renderers are filed in, in metres: a few dozen squares in view at once.</summary>
    internal const float SquareSize = 512f;

    private static readonly ConditionalWeakTable<Scene.Scene, CullSet<T>> Sets = new();

    private readonly Dictionary<(int X, int Z), int> _squareAt = [];
    private readonly float[] _cullDistances = new float[32];
    private Entry[] _entries = [];
    private int _count;
    private Square[] _squares = [];
    private int _squareCount;
    // Entry indices square by square; an entry that has left its square stays listed there but is passed over.
    private int[] _members = [];
    private int[] _loose = [];
    private int _looseCount;
    private int[] _moved = [];
    private int _movedCount;
    private int[] _flips = [];
    private int _flipCount;
    private int _listChanges = -1;
    private int _layerChanges = -1;

    public static CullSet<T> Of(Scene.Scene scene) => Sets.GetValue(scene, static _ => new CullSet<T>());

    /// <summary>Forget the mirrored visibility: something set it outside <see cref="Update"/>.</summary>
    public void Invalidate() => _listChanges = -1;

    /// <summary>A listed renderer's transform moved: its bounds are read again and it is tested on its own.</summary>
    internal void Moved(int slot)
    {
        ref var entry = ref _entries[slot];
        if (!entry.Moved)
        {
            entry.Moved = true;
            _moved[_movedCount++] = slot;
        }
    }

    /// <summary>Marks each renderer visible or not and notifies the objects whose renderer flipped, in list order.</summary>
    public void Update(Scene.Scene scene, IReadOnlyList<T> renderers, in ViewFrustum frustum, Camera camera)
    {
        if (IsStale)
        {
            Rebuild(renderers);
        }
        TakeInMoves();
        for (var layer = 0; layer < _cullDistances.Length; layer++)
        {
            _cullDistances[layer] = camera.CullDistanceFor(layer);
        }
        _flipCount = 0;
        for (var s = 0; s < _squareCount; s++)
        {
            FindSquareFlips(s, frustum);
        }
        for (var i = 0; i < _looseCount; i++)
        {
            FindFlip(_loose[i], frustum);
        }
        if (ApplyFlips(scene))
        {
            // Renderers a hook switched on are seen this frame too, as the plain list walk saw them.
            Update(scene, renderers, frustum, camera);
        }
    }

    private bool IsStale => _listChanges != T.ListChanges || _layerChanges != SceneObject.LayerChanges;

    private void FindSquareFlips(int index, in ViewFrustum frustum)
    {
        ref var square = ref _squares[index];
        var seen = frustum.SeesWithin(square.Centre, square.Radius, MaxCullDistance(square.Layers));
        if (!seen && square.VisibleCount == 0)
        {
            return;
        }
        var end = square.First + square.Count;
        for (var m = square.First; m < end; m++)
        {
            var slot = _members[m];
            ref var entry = ref _entries[slot];
            if (entry.Square != index)
            {
                continue;
            }
            if (seen)
            {
                FindFlip(slot, frustum);
            }
            else if (entry.Visible)
            {
                _flips[_flipCount++] = slot;
            }
        }
    }

    private void FindFlip(int slot, in ViewFrustum frustum)
    {
        ref var entry = ref _entries[slot];
        var visible = entry.HasBounds && frustum.SeesWithin(entry.Centre, entry.Radius, _cullDistances[entry.Layer]);
        if (visible != entry.Visible)
        {
            _flips[_flipCount++] = slot;
        }
    }

    /// <summary>Flips the renderers found, in list order; true when a hook changed the list on the way.</summary>
    private bool ApplyFlips(Scene.Scene scene)
    {
        Array.Sort(_flips, 0, _flipCount);
        var listChanged = false;
        for (var i = 0; i < _flipCount; i++)
        {
            ref var entry = ref _entries[_flips[i]];
            // A hook of an earlier renderer may have switched this one off.
            if (listChanged && !entry.Renderer.IsActiveAndEnabled)
            {
                continue;
            }
            var visible = !entry.Visible;
            entry.Visible = visible;
            entry.Renderer.SetVisible(visible);
            if (entry.Square >= 0)
            {
                _squares[entry.Square].VisibleCount += visible ? 1 : -1;
            }
            RendererVisibility.Notify(scene, entry.Renderer.SceneObject, visible);
            listChanged |= IsStale;
        }
        return listChanged;
    }

    private void TakeInMoves()
    {
        for (var i = 0; i < _movedCount; i++)
        {
            var slot = _moved[i];
            ref var entry = ref _entries[slot];
            entry.Moved = false;
            entry.Refresh();
            if (entry.Square >= 0)
            {
                if (entry.Visible)
                {
                    _squares[entry.Square].VisibleCount--;
                }
                entry.Square = -1;
                _loose[_looseCount++] = slot;
            }
        }
        _movedCount = 0;
    }

    private float MaxCullDistance(uint layers)
    {
        var distance = 0f;
        while (layers != 0)
        {
            distance = MathF.Max(distance, _cullDistances[System.Numerics.BitOperations.TrailingZeroCount(layers)]);
            layers &= layers - 1;
        }
        return distance;
    }

    private void Rebuild(IReadOnlyList<T> renderers)
    {
        _listChanges = T.ListChanges;
        _layerChanges = SceneObject.LayerChanges;
        for (var i = 0; i < _count; i++)
        {
            _entries[i].Renderer.CullSlot.Leave(this);
        }
        EnsureRoom(renderers.Count);
        _count = renderers.Count;
        for (var i = 0; i < _count; i++)
        {
            var renderer = renderers[i];
            ref var entry = ref _entries[i];
            entry.Renderer = renderer;
            entry.Layer = renderer.SceneObject.Layer;
            entry.HasBounds = renderer.HasBounds;
            entry.Visible = renderer.IsVisible;
            entry.Moved = false;
            renderer.CullSlot.Join(this, i);
            entry.Refresh();
        }
        Array.Clear(_entries, _count, _entries.Length - _count);
        _movedCount = 0;
        _looseCount = 0;
        FileInSquares();
    }

    /// <summary>Room for <paramref name="count"/> renderers, so enabling up to that many grows no array.</summary>
    public void Reserve(int count)
    {
        var room = _entries.Length;
        EnsureRoom(count);
        if (_entries.Length != room)
        {
            // The squares' arrays start empty again: the next update files every renderer afresh.
            _listChanges = -1;
        }
    }

    private void EnsureRoom(int count)
    {
        if (_entries.Length >= count)
        {
            return;
        }
        // Room for twice the first count: renderers switched on while driving fit without growing the arrays.
        var room = Math.Max(count * 2, _entries.Length * 2);
        Array.Resize(ref _entries, room);
        _members = new int[room];
        _loose = new int[room];
        _moved = new int[room];
        _flips = new int[room];
        _squares = new Square[room];
    }

    /// <summary>Files every entry with a mesh in the square under its centre and gives each square a sphere round its members.</summary>
    private void FileInSquares()
    {
        _squareAt.Clear();
        _squareCount = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var entry = ref _entries[i];
            if (!entry.HasBounds)
            {
                // Never seen; it waits among the loose ones for bounds, which come with a rebuild.
                entry.Square = -1;
                _loose[_looseCount++] = i;
                continue;
            }
            var key = ((int)MathF.Floor(entry.Centre.X / SquareSize), (int)MathF.Floor(entry.Centre.Z / SquareSize));
            if (!_squareAt.TryGetValue(key, out var index))
            {
                index = _squareCount++;
                _squareAt.Add(key, index);
                _squares[index] = new Square { Min = new Vector3(float.MaxValue), Max = new Vector3(float.MinValue) };
            }
            entry.Square = index;
            ref var square = ref _squares[index];
            square.Count++;
            square.Layers |= 1u << entry.Layer;
            square.Min = Vector3.Min(square.Min, entry.Centre - new Vector3(entry.Radius));
            square.Max = Vector3.Max(square.Max, entry.Centre + new Vector3(entry.Radius));
            if (entry.Visible)
            {
                square.VisibleCount++;
            }
        }
        var next = 0;
        for (var s = 0; s < _squareCount; s++)
        {
            ref var square = ref _squares[s];
            square.First = next;
            next += square.Count;
            square.Count = 0;
            square.Centre = (square.Min + square.Max) * 0.5f;
        }
        for (var i = 0; i < _count; i++)
        {
            ref var entry = ref _entries[i];
            if (entry.Square < 0)
            {
                continue;
            }
            ref var square = ref _squares[entry.Square];
            _members[square.First + square.Count++] = i;
            square.Radius = MathF.Max(square.Radius, Vector3.Distance(entry.Centre, square.Centre) + entry.Radius);
        }
        for (var s = 0; s < _squareCount; s++)
        {
            // A hair wider, so rounding never leaves out a member that touches the square's sphere from inside.
            _squares[s].Radius = _squares[s].Radius * 1.0001f + 0.01f;
        }
    }

    private struct Entry
    {
        public T Renderer;
        public Vector3 Centre;
        public float Radius;
        public int Layer;
        /// <summary>The square the entry is tested with, or -1 once it is tested on its own.</summary>
        public int Square;
        public bool HasBounds;
        public bool Visible;
        /// <summary>Waiting in the moved list for its bounds to be read again.</summary>
        public bool Moved;

        public void Refresh()
        {
            if (HasBounds)
            {
                (Centre, Radius) = Renderer.CullSphere();
            }
        }
    }

    private struct Square
    {
        public Vector3 Min;
        public Vector3 Max;
        public Vector3 Centre;
        public float Radius;
        public uint Layers;
        public int First;
        public int Count;
        public int VisibleCount;
    }
}
