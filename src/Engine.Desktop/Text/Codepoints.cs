namespace Engine.Desktop.Text;

/// <summary>The characters put into each atlas: Latin-1 and the symbols game texts tend to use.</summary>
internal static class Codepoints
{
    static readonly int[] Extras =
    {
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
        0x2190, 0x2191, 0x2192, 0x2193, 0x21BB, 0x25B6, 0x25C0, 0x25CF, 0x2605, 0x2606,
        0x2665, 0x266A, 0x2713, 0x2714, 0x2716, 0x2717, 0x2764, 0x00D7,
    };

    /// <summary>What the face has of the wanted set (the rest falls back to '?').</summary>
    public static int[] Wanted(TtfMetrics metrics)
    {
        var list = new List<int>(256);
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) if (metrics.Has(c)) list.Add(c);
        foreach (int c in Extras) if (metrics.Has(c) && !list.Contains(c)) list.Add(c);
        return list.ToArray();
    }
}
