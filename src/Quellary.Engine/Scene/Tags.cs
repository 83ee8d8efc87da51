namespace Quellary.Engine.Scene;

/// <summary>The tag every scene object has until it is given another.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
}
