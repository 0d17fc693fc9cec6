using Tessera.AssetGen;

if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: dotnet run --project tools/Tessera.AssetGen -- <assets folder>");
    return 2;
}

try
{
    var output = new AssetWriter(args[0]);
    Fonts.Generate(output);
    Tiles.Generate(output);
    Icons.Generate(output);
    Praise.Generate(output);
    Sounds.Generate(output);
    output.WriteManifest(Notes());

    var problems = Checks.Run(output, Console.Out);
    foreach (var p in problems)
        Console.Error.WriteLine($"check failed: {p}");
    Console.WriteLine($"wrote {output.Entries.Count} files and ASSETS.md to {output.Root}");
    return problems.Count == 0 ? 0 : 1;
}
catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 1;
}

static string Notes()
{
    var colors = string.Join("\n", Tiles.PieceColors.Select((c, i) =>
        $"| {i} | {c.Name} | #{c.Color.Red:X2}{c.Color.Green:X2}{c.Color.Blue:X2} |"));
    return $"""
        Tiles are {Tiles.Size}x{Tiles.Size} px with the visible rounded square {Tiles.Body}x{Tiles.Body} px centred
        (corner radius {Tiles.Corner} px); the margin around it holds the soft drop shadow. Board cells are
        {Tiles.CellBody}x{Tiles.CellBody} px inside the same {Tiles.Size} px square. Hexagon tiles are pointy-top,
        {2 * Tiles.HexRadius} px tall. Sounds are 16-bit mono 44100 Hz PCM.

        Piece colours by index:

        | index | name | colour |
        | --- | --- | --- |
        {colors}

        """;
}
