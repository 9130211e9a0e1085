using Raylib_cs;

namespace Desktop.Tests;

/// <summary>A saved PNG's pixels, read back for assertions (origin top left, as stored).</summary>
internal sealed class Screenshot : IDisposable
{
    readonly Image image;

    public Screenshot(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable image");
    }

    public int Width => image.Width;
    public int Height => image.Height;

    public Color At(int x, int y) => Raylib.GetImageColor(image, System.Math.Clamp(x, 0, Width - 1), System.Math.Clamp(y, 0, Height - 1));

    /// <summary>The pixel under an engine screen point (origin bottom left).</summary>
    public Color AtScreen(float x, float y) => At((int)x, Height - 1 - (int)y);

    public static float Luma(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    /// <summary>Standard deviation of the brightness over every 4th pixel.</summary>
    public double LumaDeviation()
    {
        double sum = 0, sq = 0;
        int n = 0;
        for (int y = 0; y < Height; y += 4)
        {
            for (int x = 0; x < Width; x += 4)
            {
                double l = Luma(At(x, y));
                sum += l;
                sq += l * l;
                n++;
            }
        }
        double mean = sum / n;
        return System.Math.Sqrt(System.Math.Max(0, sq / n - mean * mean));
    }

    /// <summary>The darkest pixel brightness inside a rectangle of the image.</summary>
    public float MinLuma(int x0, int y0, int x1, int y1)
    {
        float min = 255f;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) min = MathF.Min(min, Luma(At(x, y)));
        return min;
    }

    /// <summary>How far green stands above red at most inside a rectangle (top-left origin).</summary>
    public int MaxGreenOverRed(int x0, int y0, int w, int h)
    {
        int max = int.MinValue;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var c = At(x, y);
                max = System.Math.Max(max, c.G - c.R);
            }
        return max;
    }

    public void Dispose() => Raylib.UnloadImage(image);
}
