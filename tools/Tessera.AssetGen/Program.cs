using Tessera.AssetGen;

if (args.Length is < 1 or > 2 || args.Any(a => a.StartsWith('-')))
{
    Console.Error.WriteLine("usage: dotnet run --project tools/Tessera.AssetGen -- <assets folder> [<packaging folder>]");
    return 2;
}
// The icons of the published builds go beside the assets unless another folder is named.
string packaging = args.Length > 1 ? args[1] : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(args[0]).TrimEnd('/', '\\')) ?? ".", "packaging");

try
{
    var output = new AssetWriter(args[0]);
    Fonts.Generate(output);
    Tiles.Generate(output);
    ShopArt.Generate(output);
    Icons.Generate(output);
    ModeArt.Generate(output);
    BombIceArt.Generate(output);
    DesktopArt.Generate(output);
    PadArt.Generate(output);
    Praise.Generate(output);
    Sounds.Generate(output);
    PreparedTextures.Generate(output);
    output.WriteManifest(Notes());
    int icons = PlatformIcons.Generate(packaging).Count;

    var problems = Checks.Run(output, Console.Out);
    foreach (var p in problems)
        Console.Error.WriteLine($"check failed: {p}");
    Console.WriteLine($"wrote {output.Entries.Count} files, {output.MadeFrom.Count} prepared textures and ASSETS.md to {output.Root}, {icons} icon files to {Path.GetFullPath(packaging)}");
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
        Tiles and board cells are {Tiles.Size}x{Tiles.Size} px. A square tile's visible rounded square is
        {Tiles.Body}x{Tiles.Body} px, centred, corner radius {Tiles.Corner} px; a hexagon tile is a pointy-top hexagon
        {2 * Tiles.HexRadius} px tall. Board cells are {Tiles.CellBody} px. The margin holds the tile's soft shadow and
        the outer 2 px stay transparent. Sounds are 16-bit mono 44100 Hz PCM WAV.

        Piece colours by colour index:

        | index | name | colour |
        | --- | --- | --- |
        {colors}

        """;
}
