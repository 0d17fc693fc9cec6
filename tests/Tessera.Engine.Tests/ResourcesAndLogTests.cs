using Tessera.Engine;

namespace Tessera.Engine.Tests;

public sealed class ResourcesAndLogTests
{
    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("//")]
    [InlineData("/./")]
    public void The_assets_folder_loads_however_its_path_ends(string ending)
    {
        var resources = new Resources(HostOptions.DefaultAssetsDir() + ending);

        Assert.NotNull(resources.LoadSprite("brick/b1/b1"));
        Assert.NotNull(resources.LoadClip("Sounds/drop"));
        // Still nothing from outside it.
        Assert.Null(resources.Locate("../Tessera.slnx", ""));
    }

    [Theory]
    [InlineData(false, "[Warning] w|[Error] e")]
    [InlineData(true, "[Info] i|[Warning] w|[Error] e")]
    public void Info_lines_are_echoed_only_in_a_verbose_run(bool verbose, string expected)
    {
        var echoed = new StringWriter();
        var log = new EngineLog { EchoInfo = verbose, EchoTo = echoed };

        log.Info("i");
        log.Warning("w");
        log.Error("e");

        Assert.Equal(expected.Split('|'), echoed.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(3, log.Recent.Count); // the overlay and listeners see every line either way
    }
}
