namespace Quellary.Game.Maps;

/// <summary>A map file that cannot be used; the message names the file, the record and the field.</summary>
public sealed class MapLoadException : Exception
{
    public MapLoadException(string message) : base(message) { }

    public MapLoadException(string message, Exception inner) : base(message, inner) { }
}
