using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Save;

namespace Tessera.Game.Play;


public sealed partial class GameController
{
    // The scene hands the controller its objects (board, tray, hat, texts, buttons) when it is built; the
    // controller never creates them. Everything else is the controller's own state.

    /// <summary>The shared settings and best-score record, taken when the game starts.</summary>
    public GameData? gameData;

    /// <summary>The board object; its <see cref="Board"/> is <see cref="boardMono"/>.</summary>
    public GameObject? board;

    /// <summary>The decorative frame behind the board.</summary>
    public GameObject? boardUI;

    /// <summary>The tray object, carrying the <see cref="BlockList"/>.</summary>
    public GameObject? blockList;

    /// <summary>The magic hat; null in DoubleCross, which plays without it.</summary>
    public GameObject? magicHat;

    /// <summary>Carries the hat's drop area: the rectangle of its box body.</summary>
    public GameObject? hatBounds;

    /// <summary>One rotate button per tray slot; the tray lays them out in CanRotate.</summary>
    public Button[] buttonRotates = [];

    /// <summary>The rotate buttons now bound to tray pieces (filled by the tray, shown and hidden here).</summary>
    public readonly List<GameObject> LstBtnCanRotate = new();

    /// <summary>The running pop-up of an earned magic hat, while there is one.</summary>
    public GameObject? panelNumHatAdd;

    /// <summary>The counter on the hat, which pulses when a hat pop-up ends.</summary>
    public Text? textNumMagicHat;

    /// <summary>The floating "+points" text of a placement.</summary>
    public Text? textPointsAdd;

    /// <summary>The current score.</summary>
    public Text? textPointsScored;

    /// <summary>The best score of the mode being played.</summary>
    public Text? textBestScore;

    /// <summary>The bomb layer; an explosion hides it, a restart shows it again.</summary>
    public GameObject? bombCanvas;

    public int pointsScored;

    /// <summary>The score before the last placement, where the score count-up starts.</summary>
    public int lastPointsScored;

    /// <summary>How many 1000-point milestones this game has already rewarded.</summary>
    public int currentNumHatAdded;

    /// <summary>The object the last press hit, piece or not; the pause button waits while there is one.</summary>
    public GameObject? dragCandidate;

    /// <summary>A piece is being dragged.</summary>
    public bool draggingMode;

    public Vector3 offset;
    public Vector3 v3Target;
    public Vector3 touchWorldPos;
    public Vector3 dragObjectOriginal;
    public Vector3 localScaleOriginal;
    public Vector3 localPosOriginal;
    public Vector3 deltaVector = new(0, 1, 0);
    public Vector3 dragToPoint;

    /// <summary>Idle time counted towards the hint, in seconds.</summary>
    public float hintTime;

    /// <summary>The tray piece the hint shows: the first one that fits somewhere.</summary>
    public GameObject? blockHint;

    /// <summary>The hint piece's scale before its pulse started.</summary>
    public Vector3 blockHintScale = Vector3.Zero;

    /// <summary>The hint has been shown since the last reset of its timer.</summary>
    public bool isShowHint;

    /// <summary>What the last press hit.</summary>
    public GameObject? hit;

    /// <summary>The board's logic.</summary>
    public Board? boardMono;

    /// <summary>The change-skin button; hidden in DoubleCross.</summary>
    public Button? buttonChangeSkin;

    // Screen templates: the scene may supply them; otherwise they are loaded by their resource paths.
    public Template? canvasPause;
    public Template? canvasBuyStarTemplate;
    public Template? canvasMagicHatTutorial;
    public Template? canvasGameOver;
    public Template? canvasGameOverUseHat;
    public Template? canvasGameOverWatchVideo;

    /// <summary>The bomb display put on a bomb tile.</summary>
    public Template? bombTemplate;

    /// <summary>The daily game's clock, minutes and seconds.</summary>
    public Text? textTime;

    /// <summary>Daily game time left, in seconds.</summary>
    public float timeCountdown = DAILY_GAME_SECONDS;

    /// <summary>The next whole second at which the daily clock ticks.</summary>
    public int tenCountdown = 10;

    /// <summary>The dragged piece fits where it is now.</summary>
    public bool canFill;

    /// <summary>The dragged piece is over the magic hat.</summary>
    public bool insideMagicHat;

    /// <summary>A reward pop-up is running; input waits meanwhile.</summary>
    public bool isRunningAddMagicHatEffect;

    /// <summary>The piece just dropped onto the board.</summary>
    public GameObject? selectedBlock;

    /// <summary>The running board-cleared pop-up, while there is one.</summary>
    public GameObject? panelBoardCleared;

    /// <summary>The star counter.</summary>
    public Text? TxtStar;

    /// <summary>Stars owned, as last read from the preferences.</summary>
    public int NumStar;

    /// <summary>Where flying stars land: the star counter's icon, in the world.</summary>
    public GameObject? PosStar;

    /// <summary>The pointer went down and has not come up yet.</summary>
    public bool isMoved;

    /// <summary>The stars-for-video screen, kept for reuse once made.</summary>
    public GameObject? canvasBuyStar;

    /// <summary>The rotate buttons are shown.</summary>
    public bool IsRotateOn;
}
