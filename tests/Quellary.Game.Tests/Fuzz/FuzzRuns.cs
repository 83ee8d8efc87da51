using System.Globalization;

namespace Quellary.Game.Tests.Fuzz;

/// <summary>How many cases each fuzz suite draws: a few seconds' worth by default, more for a soak run.</summary>
internal static class FuzzRuns
{
    /// <summary>
    /// The cases to run: <paramref name="quick"/> unless the environment variable <paramref name="variable"/> asks
    /// for more (e.g. QUELLARY_FUZZ_STORE_CASES=10000 dotnet test --filter Fuzz).
    /// </summary>
    public static int Cases(string variable, int quick) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.None, CultureInfo.InvariantCulture, out var asked) && asked > 0
            ? asked
            : quick;
}
