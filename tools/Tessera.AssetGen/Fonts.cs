namespace Tessera.AssetGen;

/// <summary>Copies the game's font files, a freely licensed family installed with the system, into fonts/.</summary>
public static class Fonts
{
    public const string BoldFile = "fonts/Tessera-Bold.ttf";
    public const string RegularFile = "fonts/Tessera-Regular.ttf";
    public const string LicenseFile = "fonts/LICENSE.txt";

    private const string FontDir = "/usr/share/fonts/truetype/dejavu";
    private const string LicenseSource = "/usr/share/doc/fonts-dejavu-core/copyright";
    private const string Hint = "install the DejaVu fonts (apt-get install fonts-dejavu-core) and run again";

    public static void Generate(AssetWriter output)
    {
        output.Copy(AssetKind.Font, Path.Combine(FontDir, "DejaVuSans-Bold.ttf"), BoldFile,
            "bold face for all game text (DejaVu Sans Bold)", Hint);
        output.Copy(AssetKind.Font, Path.Combine(FontDir, "DejaVuSans.ttf"), RegularFile,
            "regular face (DejaVu Sans)", Hint);
        output.Copy(AssetKind.Font, LicenseSource, LicenseFile,
            "the fonts' licence (Bitstream Vera licence; DejaVu changes are public domain)", Hint);
    }
}
