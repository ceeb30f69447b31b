using Braidly.Engine;
using Braidly.Rope.Components;

namespace Braidly.Game;

/// <summary>
/// The behaviour on the stage object of every level scene: builds the level (GameStage.Setup.cs), plays pin moves and
/// touch input (GameStage.Moves.cs), and checks which ropes came free and how the level ends (GameStage.Checks.cs).
/// </summary>
public sealed partial class GameStage : Behaviour
{
    /// <summary>The solver of the level's ropes, set by <see cref="Start"/> (initRope) before the stage's first step; only a stage destroyed before its first frame has none.</summary>
    public RopeSolver solver = null!;
    public List<SceneObject> ropePins = new();
    public StageRequestType currStageType = StageRequestType.INIT;
    /// <summary>The pin lifted or on its way; null while every pin stands in a bottom.</summary>
    public SceneObject? currUpPin;
    public float upInv = StageTuning.LiftHeight;
    public float crossRopeDist = StageTuning.UntangleGap;
    public float fourCrossRopeDist = StageTuning.FourRopeUntangleGap;
    public bool moved;
    public float spinSpeed = StageTuning.TravelSecondsPerUnit;
    public float upSpeed = StageTuning.LiftSeconds;
    public bool ropeInited;
    public bool initKnotColor;
    /// <summary>The tap kept while a pin moves, replayed when the move ends; null when there is none.</summary>
    public PinTarget? nextClick;
    /// <summary>The name of the kept tap's pin or bottom, "" when there is none.</summary>
    public string nextClickName => nextClick?.Name ?? "";
    /// <summary>What the kept tap landed on: <see cref="PinClick"/>, <see cref="BottomClick"/>, or -1 when there is none.</summary>
    public int nextClickType => nextClick switch { Pin => PinClick, PinBottom => BottomClick, _ => -1 };
    public Template? exportObject1, exportObject2, exportObject3, exportObject4;
    public int currStep = -1;
    public int currTime = -1;
    public Vector3 prePointPos;
    /// <summary>The rope skin's material; null for the default rope skin.</summary>
    public Material? ropeMat;
    public float invTime = 1f;
    public bool gaming;
    public bool startCheck;
    public List<string>? startCheckNum;
    public float INV_CHECK_TIME = StageTuning.CheckInterval;
    public float CHECK_NUM = StageTuning.ChecksPerWindow;
    public float invCheckTime = 0.8f;
    public float totleCheckNum = StageTuning.ChecksPerWindow;
    public float currCheckCrossDist;
    public ControlType controlType;
    public bool isMoving;
    public Vector3 touchStartPos;
    public Vector3 touchMovePos2;
    public bool isOutStage;
    /// <summary>The shipped level whose ropes this stage plays (its blueprints, layout and stored solution); null before the ropes are made.</summary>
    public LevelName? levelName;
    /// <summary>The moves completed on this stage, in order: each a pin lowered into another bottom than the one it was lifted from.</summary>
    public readonly List<PlayedMove> movesPlayed = new();

    private static GameControl Game => GameControl.Instance;
    private static PlayerVo Player => DataControl.Instance.Player;
    private static MainUI? MainScreen => UiControl.HasInstance && UiControl.Instance.mainui != null && !UiControl.Instance.mainui.IsDestroyed
        ? UiControl.Instance.mainui
        : MainUI.instance;

    protected override void Awake()
    {
        GameManager.pinClickDlg += pinClickHandler;
        GameManager.changeShowHandler += changeShowSkin;
        EventSystem.PointerUpdated += UpdateInput;
        controlType = ControlType.touchControl;
    }

    protected override void Start() => StartStage();

    /// <summary>
    /// The frame time (<see cref="Time.UnscaledElapsed"/>) of the frame this stage's level started in (the start tap's
    /// press); null while it has not started.
    /// </summary>
    public double? StartedAt { get; private set; }

    /// <summary>The time budget and the decoration colouring run with the frames (the pointer comes through <see cref="UpdateInput"/>).</summary>
    protected override void Update()
    {
        if (StartedAt == null && Game.currStatus == GameStatus.START) StartedAt = Time.UnscaledElapsed;
        if (!UpdateTimeBudget()) return;
        ColourSegmentDecorations();
    }

    /// <summary>The drag follow and the check window run on the physics clock, with the ropes.</summary>
    protected override void FixedUpdate()
    {
        if (gaming && Game.currStatus != GameStatus.END) FollowDrag();
        UpdateCheckWindow();
    }

    protected override void OnDestroy()
    {
        if (solver != null && !solver.IsDestroyed)
            foreach (var actor in solver.GetComponentsInChildren<RopeActor>(true))
                actor.BlueprintLoaded -= blueprintLoadedHandler;
        GameManager.pinClickDlg -= pinClickHandler;
        GameManager.changeShowHandler -= changeShowSkin;
        EventSystem.PointerUpdated -= UpdateInput;
    }

    /// <summary>The child of the stage object with that name ("hange1", "ropes", "BG", "btm").</summary>
    private SceneObject? Child(string name) => Transform.Find(name)?.SceneObject;

    /// <summary>A child every level scene builds (<see cref="LevelScene.Build"/>); a stage object without it is no level.</summary>
    private SceneObject RequiredChild(string name) =>
        Child(name) ?? throw new InvalidOperationException($"the stage object has no child \"{name}\"");

    /// <summary>The state of a pin of <see cref="ropePins"/>: <see cref="blueprintLoadedHandler"/> makes each pin with its <see cref="Pin"/>.</summary>
    private static Pin PinState(SceneObject pin) => pin.GetComponent<Pin>()!;

    private static void PlaySound(string clip) => Game.playSoundEffect(clip);
}
