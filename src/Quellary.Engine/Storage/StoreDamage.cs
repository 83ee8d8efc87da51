namespace Quellary.Engine.Storage;

/// <summary>What loading found wrong with the store file, so the game can tell the player.</summary>
/// <param name="IsUnreadable">The file could not be read at all, so the store started empty.</param>
/// <param name="DroppedEntries">Entries refused one by one while the rest was kept.</param>
/// <param name="DamagedCopyPath">Where the file as it was found now lies, or null when it could not be kept.</param>
public sealed record StoreDamage(bool IsUnreadable, int DroppedEntries, string? DamagedCopyPath);
