namespace Quellary.Engine.Tests;

/// <summary>Layer numbers the engine tests put objects on; the engine gives them no meaning, only the masks and tables do.</summary>
internal static class TestLayers
{
    public const int Default = 0;
    public const int Road = 8;
    public const int Terrain = 9;
    public const int Buildings = 10;
    public const int AIVehicles = 13;
    public const int Vehicle = 14;
}
