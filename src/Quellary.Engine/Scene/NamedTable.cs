using System.Diagnostics.CodeAnalysis;

namespace Quellary.Engine.Scene;

/// <summary>Values by exact name, each name added once, in the order they were added.</summary>
/// <remarks>Adding swaps in a new table, so lookups from any thread need no lock.</remarks>
public sealed class NamedTable<T>
    where T : class
{
    private readonly Lock _gate = new();
    private readonly string _kind;
    private Dictionary<string, T> _values = new(StringComparer.Ordinal);
    private string[] _names = [];

    /// <param name="kind">What the values are, for the message when a name is added twice.</param>
    public NamedTable(string kind)
    {
        _kind = kind;
    }

    /// <summary>Every name added, in the order they were added.</summary>
    public IReadOnlyList<string> Names => Volatile.Read(ref _names);

    /// <summary>Adds a value; a name already in the table throws.</summary>
    public void Add(string name, T value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            if (_values.ContainsKey(name))
            {
                throw new InvalidOperationException($"A {_kind} named '{name}' is already registered.");
            }
            Volatile.Write(ref _values, new Dictionary<string, T>(_values, StringComparer.Ordinal) { [name] = value });
            Volatile.Write(ref _names, [.. _names, name]);
        }
    }

    /// <summary>The value of a name, found by exact (ordinal) match.</summary>
    public bool TryGet(string name, [MaybeNullWhen(false)] out T value) =>
        Volatile.Read(ref _values).TryGetValue(name, out value);
}
