/*
 * Tests how GlobalServices fills its five brick pictures from the set number stored in the
 * preferences, and how it hands them out by index or at random. StartServices adds the component
 * and runs one frame, after which the pictures are loaded; a set number written later takes effect
 * through ChangeSkin. Hosts with a reduced set of assets show the fallbacks for missing pictures.
 */
using Tessera.Engine;
using Tessera.Game.Services;

namespace Tessera.Game.Tests.Services;

public sealed class BrickPicturesTests
{
    /// <summary>
    /// A test that wants another set at start-up must store its number before calling this, because
    /// the frame run here loads the pictures.
    /// </summary>
    private static GlobalServices StartServices(GameHost host)
    {
        var services = new GameObject(GlobalServices.OBJECT_NAME).AddComponent<GlobalServices>();
        host.Tick();
        return services;
    }

    /// <summary>
    /// An empty slot comes out as null, so slot positions are kept in comparisons.
    /// </summary>
    private static string?[] Paths(GlobalServices services) => services.arrSpriteTile.Select(s => s?.ResourcePath).ToArray();

    [Fact]
    public void A_fresh_install_takes_brick_set_1()
    {
        using var fx = new TestHost();
        GlobalServices services = StartServices(fx.Host);
        Assert.Same(services, GlobalServices.shareInstance);
        Assert.Equal(new[] { "brick/b1/b1", "brick/b1/b2", "brick/b1/b3", "brick/b1/b4", "brick/b1/b5" }, Paths(services));
        Assert.Equal("brick/b1/b4", services.getSpriteBlock(3)!.ResourcePath);
        // Indexes run from 0 to 4; one outside that range gives null instead of throwing.
        Assert.Null(services.getSpriteBlock(5));
        Assert.Null(services.getSpriteBlock(-1));
    }

    [Fact]
    public void The_stored_set_is_loaded_again_on_a_change()
    {
        using var fx = new TestHost();
        GlobalServices services = StartServices(fx.Host);
        fx.Host.Prefs.SetInt(GlobalServices.KEY_SKIN, 3);
        services.ChangeSkin();
        // Slots count from 0 and picture names from 1, so slot 4 holds b5.
        Assert.Equal("brick/b3/b5", Paths(services)[4]);
    }

    [Fact]
    public void Missing_pictures_of_a_set_are_replaced_by_its_first()
    {
        using var fx = new CustomAssetsHost(("brick/b1/b1", "brick/b4/b1"), ("brick/b1/b2", "brick/b4/b2"));
        fx.Host.Prefs.SetInt(GlobalServices.KEY_SKIN, 4);
        GlobalServices services = StartServices(fx.Host);
        // Only the first two pictures of set 4 exist here, so slots 2, 3 and 4 repeat its b1 and
        // not a picture of set 1.
        Assert.Equal(new[] { "brick/b4/b1", "brick/b4/b2", "brick/b4/b1", "brick/b4/b1", "brick/b4/b1" }, Paths(services));
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-3)]
    [InlineData(0)]
    public void A_stored_set_without_pictures_takes_set_1_so_pieces_are_never_invisible(int stored)
    {
        using var fx = new TestHost();
        fx.Host.Prefs.SetInt(GlobalServices.KEY_SKIN, stored);
        GlobalServices services = StartServices(fx.Host);
        Assert.Equal(new[] { "brick/b1/b1", "brick/b1/b2", "brick/b1/b3", "brick/b1/b4", "brick/b1/b5" }, Paths(services));
        // The fallback changes only what is shown: the stored number stays as it was.
        Assert.Equal(stored, fx.Host.Prefs.GetInt(GlobalServices.KEY_SKIN));
    }

    [Fact]
    public void Without_any_brick_pictures_pieces_have_none_and_nothing_fails()
    {
        using var fx = new CustomAssetsHost();
        GlobalServices services = StartServices(fx.Host);
        Assert.All(services.arrSpriteTile, Assert.Null);
        Assert.Null(services.getSpriteBlock(out int index));
        // An index is drawn even when there is no picture to go with it.
        Assert.InRange(index, 0, 4);
    }

    [Fact]
    public void A_random_brick_is_drawn_evenly_with_its_colour_index()
    {
        using var fx = new TestHost();
        GlobalServices services = StartServices(fx.Host);
        var counts = new int[5];
        for (int i = 0; i < 5000; i++)
        {
            Sprite? picture = services.getSpriteBlock(out int index);
            Assert.Equal("brick/b1/b" + (index + 1), picture!.ResourcePath);
            counts[index]++;
        }
        // 5000 draws over five colours give 1000 each on average, with a standard deviation of
        // about 28. The margin of 130 is over four times that, so an even draw very rarely falls
        // outside it.
        Assert.All(counts, c => Assert.InRange(c, 1000 - 130, 1000 + 130));
    }

    [Fact]
    public void A_second_services_object_removes_itself()
    {
        using var fx = new TestHost();
        GlobalServices first = StartServices(fx.Host);
        var copy = new GameObject(GlobalServices.OBJECT_NAME);
        copy.AddComponent<GlobalServices>();
        fx.Host.Tick();
        Assert.True(copy.IsDestroyed);
        Assert.Same(first, GlobalServices.shareInstance);
    }
}
