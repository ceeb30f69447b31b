using System.Diagnostics;
using System.Numerics;
using Braidly.Engine;
using Braidly.Game;
using Braidly.Desktop.Host;

namespace Braidly.Desktop;

/// <summary>
/// Plays the level the game starts on to its win in the window by itself, with the reward layer on, and writes a
/// numbered screenshot at each step (<c>--walk DIR</c>): the home face, the start (with the first level's guide,
/// dismissed), each move of the level's stored solution, the win, the win red packet, its test video, the balance
/// after receiving it, the result window, the coins paid and the next level's home face. Every tap goes through the
/// pointer, the way a player's would; the packets the login hands out and the rating window of level 3 are closed
/// as a player would close them.
/// </summary>
public sealed class LevelWalk
{
    /// <summary>Wall-clock seconds the game has to boot, log in and show the level.</summary>
    private const double StartTimeoutSeconds = 60;
    /// <summary>Wall-clock seconds each further step has to come.</summary>
    private const double StepTimeoutSeconds = 20;

    /// <summary>
    /// One step: once <see cref="Ready"/> has held for <see cref="Settle"/> seconds of game time, a screenshot (when
    /// <see cref="Shot"/>) and then <see cref="Act"/>. A step whose <see cref="Applies"/> is false when its turn comes is
    /// left out; <see cref="WhileWaiting"/> runs every frame before it is ready.
    /// </summary>
    private sealed record Step(string Name, Func<bool> Ready, Action? Act = null, bool Shot = true, float Settle = 0.5f)
    {
        public Func<bool>? Applies { get; init; }
        public Action? WhileWaiting { get; init; }
    }

    private readonly string dir;
    private readonly ScriptedPointer pointer;
    private readonly Stopwatch stepClock = Stopwatch.StartNew();
    private List<Step>? steps;
    private int index, shots;
    private double? readySince;

    // What the steps found on the way.
    private GameStage? wonStage;
    private UIOpenedPacket? packetPage;
    private int moneyBeforePay;

    public LevelWalk(string dir, ScriptedPointer pointer)
    {
        this.dir = Path.GetFullPath(dir);
        this.pointer = pointer;
        RemoveEarlierShots();
    }

    /// <summary>The numbered pictures of an earlier walk into the same folder, which would mix with this walk's.</summary>
    private void RemoveEarlierShots()
    {
        if (!Directory.Exists(dir)) return;
        foreach (var file in Directory.EnumerateFiles(dir, "??-*.png"))
            if (char.IsAsciiDigit(Path.GetFileName(file)[0]) && char.IsAsciiDigit(Path.GetFileName(file)[1])) File.Delete(file);
    }

    /// <summary>The walk has ended, every step done or one failed.</summary>
    public bool Finished { get; private set; }

    /// <summary>0 once every step was done, 1 when one did not come in time or a screenshot could not be written.</summary>
    public int ExitCode { get; private set; }

    private static GameControl Game => GameControl.Instance;
    private static MainUI Main => MainUI.instance ?? throw new InvalidOperationException("the main screen is not up");
    private static GameStage? Stage => GameControl.HasInstance ? Game.currGameStage : null;

    /// <summary>Runs after every frame: waits for the current step, shoots it and acts.</summary>
    public void Tick()
    {
        if (Finished || pointer.Busy) return;
        if (steps == null)
        {
            if (MainUI.instance != null && Stage != null && Stage.ropeInited && DataControl.Instance.IsLoaded)
            {
                steps = Plan();
                if (steps == null) Fail($"level {DataControl.Instance.Player.currLevel} has no stored solution to play");
            }
            else if (stepClock.Elapsed.TotalSeconds > StartTimeoutSeconds) Fail($"the level did not come up within {StartTimeoutSeconds} s");
            return;
        }
        var step = steps[index];
        if (!step.Ready())
        {
            readySince = null;
            step.WhileWaiting?.Invoke();
            double limit = index == 0 ? StartTimeoutSeconds : StepTimeoutSeconds;
            if (stepClock.Elapsed.TotalSeconds > limit) Fail($"'{step.Name}' did not come within {limit} s");
            return;
        }
        readySince ??= Time.UnscaledElapsed;
        if (Time.UnscaledElapsed - readySince < step.Settle) return;

        if (step.Shot)
        {
            shots++;
            string file = Path.Combine(dir, $"{shots:D2}-{Slug(step.Name)}.png");
            Debuger.Log($"walk: {shots:D2} {step.Name}");
            if (!pointer.Renderer.SaveScreenshot(file))
            {
                Fail("screenshot not written: " + file);
                return;
            }
        }
        else Debuger.Log($"walk: -- {step.Name}");
        step.Act?.Invoke();
        Next(steps);
    }

    private void Next(List<Step> plan)
    {
        readySince = null;
        stepClock.Restart();
        do index++;
        while (index < plan.Count && plan[index].Applies?.Invoke() == false);
        if (index < plan.Count) return;
        Debuger.Log($"walk: done, {shots} screenshots in {dir}");
        Finished = true;
    }

    private void Fail(string why)
    {
        Debuger.LogError($"walk: {why}; stopped");
        Console.Error.WriteLine("walk failed: " + why);
        ExitCode = 1;
        Finished = true;
    }

    private static string Slug(string name) =>
        string.Concat(name.Select(c => char.IsAsciiLetterOrDigit(c) ? char.ToLowerInvariant(c) : '-')).Trim('-');

    /// <summary>The steps for the level that stands now, with its stored solution; null when it has none.</summary>
    private List<Step>? Plan()
    {
        var moves = StoredSolution();
        // Tick plans only once the stage stands.
        if (moves.Count == 0 || Stage is not { } won) return null;
        wonStage = won;
        var plan = new List<Step>
        {
            // The packets the login hands out open by themselves: they are closed as a player would, and the home
            // face is shot once nothing has come for two seconds.
            new("home face", HomeFaceBare, () => Tap(LevelPlayer.StartTapPoint), Settle: 2f) { WhileWaiting = CloseWhatOpenedByItself },
            new("level started", () => Game.currStatus == GameStatus.START && Shown(Main.replayBtn)),
            // The first level's guide comes up over the board at the first start; it is read and dismissed.
            new("first-level guide", () => TapPoints.Of(GuideOk) != null, () => TapOn(GuideOk), Settle: 0.8f) { Applies = () => Guide != null },
        };
        for (int i = 0; i < moves.Count; i++)
        {
            var move = moves[i];
            string label = $"move {i + 1} {move.Pin} to {move.Bottom}";
            bool sent = false;
            SceneObject? PinObject() => won.getPinByName(move.Pin);
            SceneObject? Model() => PinObject()?.Transform.Find(move.Pin)?.SceneObject;
            SceneObject? Bottom() => won.Transform.Find("btm")?.Find(move.Bottom)?.SceneObject;
            bool OnBoard() => won.gaming && PinObject() is { ActiveSelf: true };
            plan.Add(new("lift " + move.Pin, () => StageIdle && TapPoints.Of(Model()) != null, () => TapOn(Model()), Shot: false, Settle: 0)
            { Applies = OnBoard });
            plan.Add(new("send " + move.Pin + " to " + move.Bottom,
                () => won.currUpPin == PinObject() && !won.moved && TapPoints.Of(Bottom()) != null, () =>
                {
                    sent = true;
                    TapOn(Bottom());
                }, Shot: false, Settle: 0) { Applies = OnBoard });
            // Freed ropes are released within the second after a move, before the next tap.
            plan.Add(new(label, () => StageIdle && (PinObject() is not { ActiveSelf: true } pin || pin.GetComponent<Pin>()?.currBottom == move.Bottom),
                Settle: LevelPlayer.DefaultSettleSeconds) { Applies = () => sent });
        }
        plan.AddRange(new Step[]
        {
            new("win", () => won.checkAllPin() && !won.gaming, Settle: 0.8f),
            new("level ends", () => Game.currStatus == GameStatus.END, Shot: false, Settle: 0),
            // A win that fills the key bar opens the key chest before the packet.
            new("key chest", () => Chest != null, () => TapOn(Chest?.Transform.FindDeep("item_chest0")?.Find("chest")?.SceneObject), Settle: 0.8f)
            { Applies = () => Chest != null },
            new("chest opened", () => TapPoints.Of(ChestClose) != null, () => TapOn(ChestClose), Settle: 0.5f) { Applies = () => Chest != null },
            new("packet page", () => (packetPage = WinPacketPage) != null && TapPoints.Of(packetPage.getBounsBtn) != null,
                () => TapOn(packetPage?.getBounsBtn), Settle: 0.8f),
            new("test video", () => TestVideo != null, Settle: 1f),
            new("balance after receiving", () => TestVideo == null && Shown(packetPage?.winAd?.SceneObject), Settle: 0.8f),
            new("close the packet page", () => TapPoints.Of(packetPage?.closeBtn) != null, () => TapOn(packetPage?.closeBtn), Shot: false, Settle: 0),
            new("result window", () => Result != null && Shown(Result.normalbtn), Settle: 0.5f),
            // A level that fills the gift bar opens the gift window over the result.
            new("gift window", () => Gift != null, () => TapOn(Gift?.Transform.FindDeep("btn_close")?.SceneObject), Settle: 0.8f)
            { Applies = () => Game.currSceneVo?.GiftProgress >= 100 },
            new("take the coins", () => TapPoints.Of(Result?.normalbtn) != null, () =>
            {
                moneyBeforePay = DataControl.Instance.Player.money;
                TapOn(Result?.normalbtn);
            }, Shot: false, Settle: 0),
            new("coins paid", () => DataControl.Instance.Player.money > moneyBeforePay, Settle: 0.4f),
            new("next level home face", () => Stage != null && Stage != won && Stage.ropeInited && Game.currStatus == GameStatus.INIT
                && Shown(Main.startBtn) && !Shown(Main.resultUI), Settle: 1f),
        });
        Debuger.Log($"walk: level {DataControl.Instance.Player.currLevel}, {moves.Count} moves, screenshots into {dir}");
        return plan;
    }

    private static List<PinMove> StoredSolution()
    {
        var scene = Game.isSpecialLevel ? Game.currSpecialVo?.Scene : Game.currSceneVo?.Scene;
        return (scene == null ? null : LevelSolution.Shipped(scene))?.Moves ?? new();
    }

    // ---- what the steps look at ----

    private static bool HomeFaceBare() =>
        SwMgr.Ins.ShowBonus && Game.currStatus == GameStatus.INIT && !Game.isShowSet && Shown(Main.startBtn)
        && OpenPage == null && !Main.Transform.Children.Any(c => c.SceneObject.Name == "bonusAni" && !c.SceneObject.IsDestroyed);

    private bool StageIdle => wonStage is { moved: false, currUpPin: null };

    private static IPage? OpenPage => SceneObject.FindObjectsOfType<IPage>().FirstOrDefault(p => !p.IsDestroyed && p.SceneObject.ActiveInHierarchy);

    private static UIOpenedPacket? WinPacketPage => OpenPage is UIOpenedPacket { bonusType: BonusType.WIN } page ? page : null;

    private static HostPanel? TestVideo => DesktopHost.Current?.Panels.FirstOrDefault(p => p.Kind == HostPanelKind.RewardedVideo);

    private static WinResultUI? Result => Shown(Main.resultUI) ? Main.resultUI.GetComponent<WinResultUI>() : null;

    private static RewardLuckUI? Chest => Window<RewardLuckUI>();

    private static SceneObject? ChestClose => Chest?.Transform.Find("btn_close")?.SceneObject;

    private static GiftUI? Gift => Window<GiftUI>();

    private static GuideUI? Guide => Window<GuideUI>();

    private static SceneObject? GuideOk => Guide?.Transform.FindDeep("btn_ok")?.SceneObject;

    private static FiveStarUI? Rating => Window<FiveStarUI>();

    private static T? Window<T>() where T : Behaviour =>
        SceneObject.FindObjectsOfType<T>().FirstOrDefault(w => !w.IsDestroyed && w.SceneObject.ActiveInHierarchy);

    private static bool Shown([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] SceneObject? o) => o != null && !o.IsDestroyed && o.ActiveInHierarchy;

    // ---- taps ----

    private void Tap(Vector2 at) => pointer.Tap(at);

    private void TapOn(SceneObject? target)
    {
        if (TapPoints.Of(target) is Vector2 at) pointer.Tap(at);
        else Debuger.LogWarning($"walk: {target?.Name ?? "nothing"} cannot be tapped");
    }

    /// <summary>
    /// Taps the close button of what opened by itself over the home face, once it offers it: a packet page the login
    /// handed out, or the rating window of level 3.
    /// </summary>
    private void CloseWhatOpenedByItself()
    {
        var close = (OpenPage as UIOpenedPacket)?.closeBtn ?? Rating?.Transform.FindDeep("btn_close")?.SceneObject;
        if (TapPoints.Of(close) is Vector2 at) pointer.Tap(at);
    }
}
