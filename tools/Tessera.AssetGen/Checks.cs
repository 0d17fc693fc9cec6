using SkiaSharp;

namespace Tessera.AssetGen;

/// <summary>
/// Reads back every file just written and reports what would look or sound wrong in the game: pictures of the wrong
/// size, paint cut off at a picture's edge, tiles of the wrong size, clips that clip, click at their ends, stop
/// short or have the wrong length, and a music loop that jumps at its loop point. Files in the folder that this run
/// did not write are listed, not deleted.
/// </summary>
public static class Checks
{
    private const int Silence = 64;           // about -54 dBFS: the most a clip may start or end on
    private const double TailDb = -36;        // the last 5% of an effect must be this far below its peak
    private const long MaxMusicBytes = 3_000_000;
    private const int SeamWindow = 64;        // samples either side of the loop point compared with the bend across it

    public static List<string> Run(AssetWriter output, TextWriter report)
    {
        var problems = new List<string>();
        foreach (var e in output.Entries)
        {
            var file = output.FullPath(e.FilePath);
            try
            {
                if (e.Kind == AssetKind.Picture)
                    CheckPicture(e, file, problems);
                else if (e.Kind == AssetKind.Sound)
                    CheckSound(e, file, problems, report);
            }
            catch (InvalidDataException ex)
            {
                problems.Add($"{e.FilePath}: {ex.Message}");
            }
        }

        var written = output.Entries.Select(e => e.FilePath).Append(AssetWriter.ManifestFile).Concat(output.MadeFrom).ToHashSet();
        foreach (var file in Directory.EnumerateFiles(output.Root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(output.Root, file).Replace('\\', '/');
            if (!written.Contains(relative))
                report.WriteLine($"  not written by this run (left as it is): {relative}");
        }
        return problems;
    }

    private static void CheckPicture(AssetEntry e, string file, List<string> problems)
    {
        using var bitmap = SKBitmap.Decode(file) ?? throw new InvalidDataException("does not decode as a picture");
        if (bitmap.Width != e.Width || bitmap.Height != e.Height)
            problems.Add($"{e.FilePath}: {bitmap.Width}x{bitmap.Height}, drawn at {e.Width}x{e.Height}");

        var solid = Bounds(bitmap, 128);
        if (solid.IsEmpty)
        {
            problems.Add($"{e.FilePath}: nothing visible");
            return;
        }
        // Paint that reaches the edge of a picture not meant to bleed has been cut off. Tiles keep 2 px clear:
        // they are drawn larger than a cell and overlap their neighbours.
        var tile = e.ResourcePath.StartsWith("brick/", StringComparison.Ordinal) || e.ResourcePath.StartsWith("Skin Shape/", StringComparison.Ordinal);
        var clear = tile ? 2 : 1;
        var any = Bounds(bitmap, 1);
        if (!e.Bleeds && (any.Left < clear || any.Top < clear || any.Right > bitmap.Width - clear || any.Bottom > bitmap.Height - clear))
            problems.Add($"{e.FilePath}: paint reaches the picture's edge (painted {any.Left},{any.Top} to {any.Right},{any.Bottom})");
        if (!tile)
            return;

        // The visible body must have the documented size.
        var hex = e.ResourcePath.StartsWith("Skin Shape/Hex/", StringComparison.Ordinal);
        var cell = e.ResourcePath.Contains("theme", StringComparison.Ordinal);
        var expected = (hex, cell) switch
        {
            (false, false) => new SKSize(Tiles.Body, Tiles.Body),
            (false, true) => new SKSize(Tiles.CellBody, Tiles.CellBody),
            (true, false) => new SKSize(MathF.Sqrt(3) * Tiles.HexRadius, 2 * Tiles.HexRadius),
            (true, true) => new SKSize(MathF.Sqrt(3) * Tiles.HexCellRadius, 2 * Tiles.HexCellRadius),
        };
        // Rounded hexagon corners shave a few pixels off the point-to-point size.
        var tolerance = hex ? 6 : 2;
        if (Math.Abs(solid.Width - expected.Width) > tolerance || Math.Abs(solid.Height - expected.Height) > tolerance)
            problems.Add($"{e.FilePath}: visible body {solid.Width}x{solid.Height}, expected about {expected.Width:0}x{expected.Height:0}");
    }

    /// <summary>The smallest rectangle holding every pixel at least this opaque.</summary>
    private static SKRectI Bounds(SKBitmap bitmap, byte alpha)
    {
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                if (bitmap.GetPixel(x, y).Alpha < alpha)
                    continue;
                left = Math.Min(left, x);
                top = Math.Min(top, y);
                right = Math.Max(right, x + 1);
                bottom = Math.Max(bottom, y + 1);
            }
        }
        return right < 0 ? SKRectI.Empty : new SKRectI(left, top, right, bottom);
    }

    private static void CheckSound(AssetEntry e, string file, List<string> problems, TextWriter report)
    {
        var clip = Sounds.All.Single(c => c.Path == e.ResourcePath);
        var bytes = File.ReadAllBytes(file);
        var s = Wav.Decode(bytes);
        var seconds = s.Length / (double)Wav.SampleRate;
        var peak = s.Max(v => Math.Abs((int)v));
        var peakDb = 20 * Math.Log10(Math.Max(peak, 1) / 32768.0);
        report.WriteLine($"  {e.ResourcePath,-30} {seconds,6:0.000} s  peak {peakDb,6:0.0} dBFS");

        void Problem(string what) => problems.Add($"{e.FilePath}: {what}");
        if (Math.Abs(s.Length - clip.Seconds * Wav.SampleRate) > 1)
            Problem($"{seconds:0.000} s long, made as {clip.Seconds:0.000} s");
        if (peak >= short.MaxValue)
            Problem("reaches full scale");
        if (peakDb < -20)
            Problem($"peak {peakDb:0.0} dBFS is too quiet");

        if (clip.Loop)
        {
            // Seamless: the waveform bends no more sharply across the loop point than it does just either side
            // of it (second differences, which stay small on smooth music and jump where a loop is cut).
            int Bend(int i) => Math.Abs(s[(i + 1) % s.Length] - 2 * s[i] + s[(i - 1 + s.Length) % s.Length]);
            var near = Enumerable.Range(2, SeamWindow).Concat(Enumerable.Range(s.Length - SeamWindow - 2, SeamWindow)).Max(Bend);
            var seam = Math.Max(Bend(s.Length - 1), Bend(0));
            if (seam > near)
                Problem($"bends by {seam} at the loop point, where nearby samples bend by at most {near}");
            if (bytes.Length > MaxMusicBytes)
                Problem($"{bytes.Length} bytes, over {MaxMusicBytes}");
            if (seconds is < 16 or > 24)
                Problem($"loop of {seconds:0.0} s, expected 16 to 24 s");
        }
        else
        {
            if (Math.Abs((int)s[0]) > Silence || Math.Abs((int)s[^1]) > Silence)
                Problem($"starts at {s[0]} or ends at {s[^1]}, which clicks");
            var tail = s[^(s.Length / 20)..];
            var tailDb = 20 * Math.Log10(Math.Max(Math.Sqrt(tail.Average(v => (double)v * v)), 1) / peak);
            if (tailDb > TailDb)
                Problem($"last 5% is {tailDb:0.0} dB below the peak: the sound is cut off rather than dying away");
            if (seconds > 2)
                Problem($"{seconds:0.00} s is long for an effect");
        }
    }
}
