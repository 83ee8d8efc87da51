namespace Quellary.Engine.Particles;

/// <summary>Finds the pair of keys around a time, shared by curves and gradients.</summary>
internal static class KeyLerp
{
    public enum Place
    {
        Before,
        Between,
        After,
    }

    /// <summary>Which keys bracket <paramref name="time"/>: between keys index and index + 1, at fraction t.</summary>
    public static Place Evaluate(float[] times, float time, out int index, out float t)
    {
        index = 0;
        t = 0f;
        if (!(time > times[0]))
        {
            return Place.Before;
        }
        if (time >= times[^1])
        {
            return Place.After;
        }
        // Few keys (two to five): a straight scan beats a search.
        while (times[index + 1] <= time)
        {
            index++;
        }
        var width = times[index + 1] - times[index];
        t = width > 0f ? (time - times[index]) / width : 0f;
        return Place.Between;
    }
}
