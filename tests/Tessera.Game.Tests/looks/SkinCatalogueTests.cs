using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Play;
using Tessera.Game.Services;

namespace Tessera.Game.Tests.Looks;

/// <summary>The skin catalogue kept under "SkinInfo", its shipped costs and its wrapped list form.</summary>
public sealed class SkinCatalogueTests : IDisposable
{
    private readonly CustomAssetsHost fx = new();

    public void Dispose() => fx.Dispose();

    private GameHost Host => fx.Host;

    private void ShipCosts(params int[] costs)
    {
        string folder = Path.Combine(fx.Root, "assets", "JsonData");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "SkinInfo.json"),
            "{\"Items\":[" + string.Join(",", costs.Select(c => "{\"Cost\":" + c + "}")) + "]}");
    }

    /// <summary>A catalogue object that holds <paramref name="count"/> skins, enabled once that is set.</summary>
    private static DataController Catalogue(int count)
    {
        var o = new GameObject("DataController");
        o.SetActive(false);
        var catalogue = o.AddComponent<DataController>();
        catalogue.CountOutfit = count;
        o.SetActive(true);
        return catalogue;
    }

    private static string Describe(IEnumerable<SkinProperties> list) =>
        string.Join(" ", list.Select(s => $"{s.Id}:{(s.Unlock ? "U" : "-")}{(s.IsEquiped ? "E" : "-")}{s.Cost}"));

    private List<SkinProperties> Stored() => JsonHelper.FromJson1<SkinProperties>(Host.Prefs.GetString(DataController.KEY_SKIN_INFO))!;

    [Fact]
    public void A_first_run_stores_every_skin_locked_but_the_first_with_the_shipped_costs_and_0_beyond_them()
    {
        ShipCosts(0, 100, 200);
        DataController catalogue = Catalogue(4);

        Assert.Same(catalogue, DataController.Ins);
        Assert.Equal("0:UE0 1:--100 2:--200 3:--0", Describe(catalogue.LstSkinPP));
        Assert.Equal(
            "{\"Items\":[{\"Id\":0,\"Name\":\"\",\"Unlock\":true,\"IsEquiped\":true,\"Cost\":0},"
            + "{\"Id\":1,\"Name\":\"\",\"Unlock\":false,\"IsEquiped\":false,\"Cost\":100},"
            + "{\"Id\":2,\"Name\":\"\",\"Unlock\":false,\"IsEquiped\":false,\"Cost\":200},"
            + "{\"Id\":3,\"Name\":\"\",\"Unlock\":false,\"IsEquiped\":false,\"Cost\":0}]}",
            Host.Prefs.GetString(DataController.KEY_SKIN_INFO));
    }

    [Fact]
    public void A_later_version_with_more_skins_keeps_the_stored_ones_and_appends_locked_ones()
    {
        ShipCosts(0, 100, 200, 300, 400);
        Host.Prefs.SetString(DataController.KEY_SKIN_INFO,
            "{\"Items\":[{\"Id\":0,\"Name\":\"\",\"Unlock\":true,\"IsEquiped\":false,\"Cost\":0},"
            + "{\"Id\":1,\"Name\":\"\",\"Unlock\":true,\"IsEquiped\":true,\"Cost\":7}]}");

        DataController catalogue = Catalogue(4);

        Assert.Equal("0:U-0 1:UE7 2:--200 3:--300", Describe(catalogue.LstSkinPP));
        Assert.Equal(Describe(catalogue.LstSkinPP), Describe(Stored()));
    }

    [Fact]
    public void A_changed_cost_list_updates_the_stored_costs_at_the_next_start_and_keeps_extra_records()
    {
        ShipCosts(5, 6);
        Host.Prefs.SetString(DataController.KEY_SKIN_INFO,
            "{\"Items\":[{\"Id\":0,\"Name\":\"\",\"Unlock\":true,\"IsEquiped\":true,\"Cost\":0},"
            + "{\"Id\":1,\"Name\":\"\",\"Unlock\":true,\"IsEquiped\":false,\"Cost\":100},"
            + "{\"Id\":2,\"Name\":\"\",\"Unlock\":false,\"IsEquiped\":false,\"Cost\":200}]}");

        Catalogue(2);

        Assert.Equal("0:UE5 1:U-6 2:--200", Describe(Stored()));
    }

    [Fact]
    public void A_catalogue_of_a_hundred_thousand_empty_records_is_cut_to_its_bound_and_the_preferences_still_read_back()
    {
        ShipCosts(5, 6);
        Host.Prefs.SetString(DataController.KEY_SKIN_INFO, "{\"Items\":[" + string.Join(",", Enumerable.Repeat("{}", 100_000)) + "]}");
        Host.Prefs.SetInt("Star", 40);

        Catalogue(2);

        Assert.Equal(DataController.MAX_RECORDS, Stored().Count);
        Assert.Single(Host.Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("100000 records"));
        Assert.True(Host.Prefs.Save());
        var back = new PreferenceStore(Host.Prefs.FilePath);
        Assert.Equal((40, DataController.MAX_RECORDS), (back.GetInt("Star"), JsonHelper.FromJson1<SkinProperties>(back.GetString(DataController.KEY_SKIN_INFO))!.Count));
    }

    public static TheoryData<string, string, string> StoredAtStart() => new()
    {
        // what is stored, and what is stored after the start with costs 5 and 6 shipped
        {
            "up to date, in the game's own form: not written again",
            "{\"Items\":[{\"Id\":0,\"Name\":\"\",\"Unlock\":true,\"IsEquiped\":true,\"Cost\":5},{\"Id\":1,\"Name\":\"\",\"Unlock\":false,\"IsEquiped\":false,\"Cost\":6}]}",
            "{\"Items\":[{\"Id\":0,\"Name\":\"\",\"Unlock\":true,\"IsEquiped\":true,\"Cost\":5},{\"Id\":1,\"Name\":\"\",\"Unlock\":false,\"IsEquiped\":false,\"Cost\":6}]}"
        },
        {
            "up to date, spaced out by hand: left as it is",
            "{ \"Items\": [ {\"Id\":0,\"Name\":\"\",\"Unlock\":true,\"IsEquiped\":true,\"Cost\":5}, {\"Id\":1,\"Name\":\"x\",\"Unlock\":false,\"IsEquiped\":false,\"Cost\":6} ] }",
            "{ \"Items\": [ {\"Id\":0,\"Name\":\"\",\"Unlock\":true,\"IsEquiped\":true,\"Cost\":5}, {\"Id\":1,\"Name\":\"x\",\"Unlock\":false,\"IsEquiped\":false,\"Cost\":6} ] }"
        },
        {
            "a cost out of date: written in the game's form",
            "{ \"Items\": [ {\"Id\":0,\"Name\":\"\",\"Unlock\":true,\"IsEquiped\":true,\"Cost\":5}, {\"Id\":1,\"Name\":\"\",\"Unlock\":false,\"IsEquiped\":false,\"Cost\":60} ] }",
            "{\"Items\":[{\"Id\":0,\"Name\":\"\",\"Unlock\":true,\"IsEquiped\":true,\"Cost\":5},{\"Id\":1,\"Name\":\"\",\"Unlock\":false,\"IsEquiped\":false,\"Cost\":6}]}"
        },
        {
            "a record whose name is null: written with an empty one",
            "{\"Items\":[{\"Id\":0,\"Name\":null,\"Unlock\":true,\"IsEquiped\":true,\"Cost\":5},{\"Id\":1,\"Name\":\"\",\"Unlock\":false,\"IsEquiped\":false,\"Cost\":6}]}",
            "{\"Items\":[{\"Id\":0,\"Name\":\"\",\"Unlock\":true,\"IsEquiped\":true,\"Cost\":5},{\"Id\":1,\"Name\":\"\",\"Unlock\":false,\"IsEquiped\":false,\"Cost\":6}]}"
        },
    };

    [Theory]
    [MemberData(nameof(StoredAtStart))]
    public void A_catalogue_is_written_back_at_the_start_only_when_the_start_changed_it(string name, string stored, string expected)
    {
        ShipCosts(5, 6);
        Host.Prefs.SetString(DataController.KEY_SKIN_INFO, stored);
        Host.Prefs.Save();

        Catalogue(2);

        Assert.Equal(expected, Host.Prefs.GetString(DataController.KEY_SKIN_INFO));
        Assert.Equal(stored != expected, Host.Prefs.IsDirty);
        _ = name;
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"Items\":[null]}")]
    [InlineData("{\"Items\":\"three\"}")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"Items\":[{\"Id\":\"zero\"}]}")]
    [InlineData("{\"Items\":[{\"Id\":0,\"Unlock\":tru")]
    [InlineData("{\"Items\":[]}")]
    [InlineData("{}")]
    public void A_stored_catalogue_that_does_not_read_is_built_afresh_and_nothing_else_is_touched(string damaged)
    {
        ShipCosts(0, 100, 200);
        Host.Prefs.SetString(DataController.KEY_SKIN_INFO, damaged);
        Host.Prefs.SetInt(GameController.KEY_STAR, 42);
        Host.Prefs.SetInt(GlobalServices.KEY_SKIN, 3);

        DataController catalogue = Catalogue(3);

        Assert.Equal("0:UE0 1:--100 2:--200", Describe(catalogue.LstSkinPP));
        Assert.Equal("0:UE0 1:--100 2:--200", Describe(Stored()));
        Assert.Equal(42, Host.Prefs.GetInt(GameController.KEY_STAR));
        Assert.Equal(3, Host.Prefs.GetInt(GlobalServices.KEY_SKIN));
    }

    [Fact]
    public void A_catalogue_stored_as_a_number_and_a_missing_cost_list_give_a_fresh_catalogue_of_cost_0()
    {
        Host.Prefs.SetInt(DataController.KEY_SKIN_INFO, 12);
        DataController catalogue = Catalogue(2);
        Assert.Equal("0:UE0 1:--0", Describe(catalogue.LstSkinPP));
    }

    [Fact]
    public void The_first_catalogue_object_serves_the_run_and_a_second_removes_itself()
    {
        ShipCosts(0);
        DataController first = Catalogue(1);
        Host.Tick();
        DataController second = Catalogue(1);
        Host.Tick();
        Assert.Same(first, DataController.Ins);
        Assert.False(second.GameObject.IsAlive);
        Assert.True(first.GameObject.SurvivesSceneChange);
    }

    [Fact]
    public void The_wrapped_form_reads_back_what_it_writes_as_an_array_or_a_list_and_pretty_printed()
    {
        var skins = new[] { new SkinProperties { Id = 0, Unlock = true, IsEquiped = true, Cost = 3 }, new SkinProperties { Id = 1, Cost = 9 } };
        Assert.Equal(Describe(skins), Describe(JsonHelper.FromJson<SkinProperties>(JsonHelper.ToJson(skins))!));
        string pretty = JsonHelper.ToJson1(skins.ToList(), prettyPrint: true);
        Assert.Contains("\n", pretty);
        Assert.Equal(Describe(skins), Describe(JsonHelper.FromJson1<SkinProperties>(pretty)!));
        Assert.Null(JsonHelper.FromJson<SkinProperties>(""));
        Assert.Null(JsonHelper.FromJson<SkinProperties>("{\"Items\":null}"));
    }
}
