using Tessera.Engine;
using Tessera.Game.Looks;
using Tessera.Game.Motion;

namespace Tessera.Game.Services;

/// <summary>
/// The long-lived services object: created once, it survives every scene change and is reached through
/// <see cref="shareInstance"/>. It owns the brick pictures of the chosen brick set, from which every new
/// tray piece takes its colour.
/// </summary>
public sealed partial class GlobalServices : Behaviour
{
    public const string OBJECT_NAME = "GlobalServices";

    /// <summary>Preference key of the chosen brick set, counted from 1.</summary>
    public const string KEY_SKIN = "Skin";

    /// <summary>Number of pictures in a brick set.</summary>
    public const int NUM_BRICKS = 5;

    /// <summary>The services object of the running host, from its start on.</summary>
    public static GlobalServices? shareInstance => LongLived.Of<GlobalServices>() is { started: true } s ? s : null;

    private bool started;

    /// <summary>The brick pictures of the chosen set, index 0 to 4; an entry is null when its picture is missing.</summary>
    public Sprite?[] arrSpriteTile = new Sprite?[NUM_BRICKS];


    protected override void Awake()
    {
        LongLived.Claim(this);
    }

    protected override void Start()
    {
        started = true;
        ThemeModeController.UpdateThemMode();
        ChangeSkin();
    }

    protected override void OnDestroy()
    {
        LongLived.Release(this);
    }

    /// <summary>
    /// Loads the five pictures "brick/b" + set + "/b1" to "/b5" of the stored brick set; a missing picture is
    /// replaced by the set's first picture. A stored set that has no pictures at all (a damaged or foreign
    /// value) takes set 1 instead, so pieces never come out invisible.
    /// </summary>
    public void ChangeSkin()
    {
        Resources resources = Host.Resources;
        int set = Host.Prefs.GetInt(KEY_SKIN, 1);
        if (set != 1 && !resources.SpriteExists("brick/b" + set + "/b1"))
        {
            Host.Log.Warning("Brick set " + set + " has no pictures; set 1 is used.");
            set = 1;
        }
        string folder = "brick/b" + set + "/b";
        var pictures = new Sprite?[NUM_BRICKS];
        for (int i = 1; i <= NUM_BRICKS; i++)
        {
            pictures[i - 1] = resources.LoadSprite(folder + i) ?? resources.LoadSprite(folder + 1);
        }
        arrSpriteTile = pictures;
    }

    /// <summary>A brick picture chosen at random; <paramref name="index"/> is its colour index.</summary>
    public Sprite? getSpriteBlock(out int index)
    {
        index = Host.Random.Range(0, arrSpriteTile.Length - 1);
        return arrSpriteTile[index];
    }

    /// <summary>The brick picture of a colour index, or null when the set has no picture there.</summary>
    public Sprite? getSpriteBlock(int index) =>
        index >= 0 && index < arrSpriteTile.Length ? arrSpriteTile[index] : null;
}
