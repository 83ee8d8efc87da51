namespace Quellary.Game.Tests.Fuzz;

/// <summary>One drawn store file: the entries a healthy game would have written, then what happened to the file.</summary>
internal sealed record StoreCase(StoreEntry[] Entries, StoreDamageKind Damage, int Target, int Amount, string Payload)
{
    public override string ToString() =>
        $"{Damage} target={Target} amount={Amount} payload={(Payload.Length > 80 ? Payload[..80] + "…" : Payload)} entries=[{string.Join(", ", Entries.Select(e => e.ToString()))}]";
}

internal enum StoreEntryKind
{
    Text,
    Int,
    Float,
}

internal sealed record StoreEntry(string Key, StoreEntryKind Kind, string Text, int Int, float Float)
{
    public override string ToString() => Kind switch
    {
        StoreEntryKind.Text => $"{Key}=\"{(Text.Length > 20 ? Text[..20] + "…" : Text)}\"",
        StoreEntryKind.Int => $"{Key}={Int}",
        _ => $"{Key}={Float}f",
    };
}

/// <summary>Ways a store file gets damaged: entry-level ones keep it JSON, byte-level ones may not.</summary>
internal enum StoreDamageKind
{
    None,
    BadEntry,
    ByteOrderMark,
    HugeText,
    BadRecord,
    NumberLiteral,
    DeepNesting,
    Truncate,
    FlipBytes,
    RandomBytes,
}
