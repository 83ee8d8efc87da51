/*
 * Keeps runs in the order Add receives them; callers outside the assembly can only read them.
 */
using System.Collections;

namespace Quellary.Engine.UI;

/// <summary>One line of a label: its styled runs, left to right.</summary>
public sealed class TextLine : IReadOnlyList<TextRun>
{
    private readonly List<TextRun> _runs = [];

    public int Count => _runs.Count;

    public TextRun this[int index] => _runs[index];

    /// <summary>
    /// Returns the list's struct enumerator, so foreach on a TextLine allocates nothing.
    /// </summary>
    public List<TextRun>.Enumerator GetEnumerator() => _runs.GetEnumerator();

    IEnumerator<TextRun> IEnumerable<TextRun>.GetEnumerator() => _runs.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _runs.GetEnumerator();

    internal void Add(TextRun run) => _runs.Add(run);
}
