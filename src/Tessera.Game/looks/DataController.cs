using Tessera.Engine;
using Tessera.Game.Motion;

namespace Tessera.Game.Looks;

/// <summary>
/// The skin catalogue: one record per skin (unlocked, equipped, cost), kept in the preferences under
/// "SkinInfo" in the wrapped list form, its costs taken from the shipped list "JsonData/SkinInfo". The
/// first catalogue object serves the whole run; each time it is enabled it reads the stored catalogue
/// again, brings it up to <see cref="CountOutfit"/> records and the shipped costs, and stores it when that
/// changed anything (a catalogue that is already up to date is not written again at every start).
/// </summary>
/// <remarks>
/// A stored catalogue that does not read as a list of records (damaged by hand, or cut short), or that
/// holds none, counts as missing and is built afresh; nothing else in the preferences is touched.
/// </remarks>
public sealed class DataController : Behaviour
{
    public const string KEY_SKIN_INFO = "SkinInfo";
    public const string COST_RESOURCE = "JsonData/SkinInfo";

    /// <summary>The skins the catalogue holds by default: the square-board skins the game ships.</summary>
    public const int DEFAULT_COUNT_OUTFIT = 3;

    /// <summary>
    /// The most records a stored catalogue keeps (beyond <see cref="CountOutfit"/> and the shipped costs, if
    /// those are more): far more skins than any version has, far fewer than would strain the preferences.
    /// </summary>
    public const int MAX_RECORDS = 64;

    public static DataController? Ins => LongLived.Of<DataController>();

    public List<SkinProperties> LstSkinPP = new();

    /// <summary>The number of skins the catalogue must hold (at least 1).</summary>
    public int CountOutfit = DEFAULT_COUNT_OUTFIT;

    /// <summary>The last stored catalogue read had records without a name (given an empty one), or too many: it is stored again.</summary>
    private bool namesFilledIn;

    protected override void Awake() => LongLived.Claim(this);

    protected override void OnEnable()
    {
        if (Ins == this) LoadDataOutfit();
    }

    protected override void OnDestroy()
    {
        LongLived.Release(this);
    }

    /// <summary>Reads the stored catalogue: builds it when missing, completes it when short, else refreshes its costs.</summary>
    public void LoadDataOutfit()
    {
        if (StoredCatalogue() is not { } stored)
        {
            FirstInitOutfits();
            return;
        }
        if (stored.Count < CountOutfit)
        {
            FirstInitOutfitsUpdate();
            return;
        }
        LstSkinPP = stored;
        List<SkinInfo> costs = CostList();
        bool changed = namesFilledIn;
        for (int i = 0; i < LstSkinPP.Count && i < costs.Count; i++)
        {
            if (LstSkinPP[i].Cost == costs[i].Cost) continue;
            LstSkinPP[i].Cost = costs[i].Cost;
            changed = true;
        }
        if (changed) SaveDataSkin();
    }

    /// <summary>A new catalogue: <see cref="CountOutfit"/> locked records, the first one unlocked and equipped.</summary>
    public void FirstInitOutfits()
    {
        List<SkinInfo> costs = CostList();
        LstSkinPP = new List<SkinProperties>();
        for (int i = 0; i < Math.Max(1, CountOutfit); i++) LstSkinPP.Add(NewRecord(i, costs));
        LstSkinPP[0].Unlock = true;
        LstSkinPP[0].IsEquiped = true;
        SaveDataSkin();
    }

    /// <summary>Keeps the stored records as they are and appends locked ones up to <see cref="CountOutfit"/>.</summary>
    public void FirstInitOutfitsUpdate()
    {
        List<SkinInfo> costs = CostList();
        LstSkinPP = StoredCatalogue() ?? new List<SkinProperties>();
        for (int i = LstSkinPP.Count; i < CountOutfit; i++) LstSkinPP.Add(NewRecord(i, costs));
        SaveDataSkin();
    }

    public void SaveDataSkin() => Host.Prefs.SetString(KEY_SKIN_INFO, JsonHelper.ToJson1(LstSkinPP));

    private static SkinProperties NewRecord(int id, List<SkinInfo> costs) =>
        new() { Id = id, Name = "", Unlock = false, IsEquiped = false, Cost = id < costs.Count ? costs[id].Cost : 0 };

    /// <summary>The stored catalogue, or null when there is none or it does not read as one.</summary>
    private List<SkinProperties>? StoredCatalogue()
    {
        string json = Host.Prefs.GetString(KEY_SKIN_INFO, "");
        if (json.Length == 0) return null;
        List<SkinProperties>? list = JsonHelper.FromJson1<SkinProperties>(json);
        // The game always stores at least one record: an empty list is as damaged as one that does not read.
        if (list is not { Count: > 0 })
        {
            Host.Log.Warning("The stored skin catalogue does not read as one; it is built afresh.");
            return null;
        }
        namesFilledIn = false;
        // Records beyond the skins of this version stay (a later version's), but the catalogue is bounded:
        // a hand-made or hostile list of thousands would be filled in and stored again, growing the
        // preference file past what the store reads back.
        int most = Math.Max(MAX_RECORDS, Math.Max(CountOutfit, CostList().Count));
        if (list.Count > most)
        {
            Host.Log.Warning($"The stored skin catalogue holds {list.Count} records, more than the {most} a catalogue keeps; the extra ones are dropped.");
            list.RemoveRange(most, list.Count - most);
            namesFilledIn = true;
        }
        foreach (SkinProperties record in list)
        {
            if (record.Name is not null) continue;
            record.Name = "";
            namesFilledIn = true;
        }
        return list;
    }

    /// <summary>The shipped costs; an absent or damaged list gives none (every cost then reads 0).</summary>
    private List<SkinInfo> CostList() => JsonHelper.FromJson1<SkinInfo>(Host.Resources.LoadText(COST_RESOURCE)) ?? new List<SkinInfo>();

    /// <summary>The catalogue object of the start-up scene.</summary>
    public static DataController Create() => new GameObject("DataController").AddComponent<DataController>();

}
