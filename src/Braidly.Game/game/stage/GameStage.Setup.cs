/*
 * Builds a level in StartStage and later swaps its skins. The budget and effect templates come
 * first, then initSkin may choose ropeMat, which initRope puts on the ropes while it gives each
 * one its blueprint. blueprintLoadedHandler answers a loaded blueprint by making the rope's pin,
 * covering a bottom and attaching both rope ends. One number links a rope, its colour and its pin:
 * rope 2 takes colour B and "pin2", the second entry of ropePins. Once the pins are complete,
 * ropeInited lets SettleRopes run. ColourSegmentDecorations has to wait until decorations exist,
 * and changeShowSkin clears initKnotColor to make it work again.
 */
using Braidly.Engine;
using Braidly.Rope.Blueprints;
using Braidly.Rope.Components;

namespace Braidly.Game;

/// <summary>Building the level: budget, skins, ropes with their pins, colours; skin changes.</summary>
public sealed partial class GameStage
{
    public const string RopePrefabPath = "Prefab/rope/";
    public const string ExplodePath = "Prefab/efx_explode", StarPath = "Prefab/efx_star", VictoryPath = "Prefab/efx_victory", KeyTrailPath = "Prefab/efx_keytrail";
    /// <summary>
    /// For the rope and the hang, the default id means that initSkin loads nothing and the stage
    /// keeps what it already has. The pin default is different: PinModel loads it like another skin
    /// and also falls back on it.
    /// </summary>
    public const int DefaultRopeSkin = 4001, DefaultPinSkin = 4101, DefaultHangSkin = 4201;
    private static readonly Vector3 PinModelRotation = new(-90, 180, 0);
    private static readonly Vector3 HangRotation = new(230, -180, 0);
    private const float PinModelScale = 1.8f;

    /// <summary>
    /// The order matters: initSkin must set ropeMat before initRope reads it, and SettleRopes needs
    /// the solver and the pins that initRope brings about.
    /// </summary>
    private void StartStage()
    {
        gaming = true;
        Game.currGameStage = this;
        SetBudget();
        // This is the gap that checkNoCross demands between a rope and the others before it
        // releases it; a level of exactly four ropes has its own value.
        currCheckCrossDist = getStageVoRopeNum() == 4 ? fourCrossRopeDist : crossRopeDist;
        exportObject1 = Resources.Load<Template>(ExplodePath);
        exportObject2 = Resources.Load<Template>(StarPath);
        exportObject3 = Resources.Load<Template>(VictoryPath);
        exportObject4 = Resources.Load<Template>(KeyTrailPath);
        initSkin();
        initRope();
        SettleRopes();
        initBg();
    }

    /// <summary>
    /// Ropes whose blueprints are not at rest on this stage (straight ones, or a braid laid where the pins do not stand)
    /// would swing for a second or two; they settle before the level's first frame is drawn, so a quick first move
    /// never opens a check window on swinging ropes. The level maker writes the shipped blueprints at rest, so they
    /// settle in the shortest time.
    /// </summary>
    private void SettleRopes()
    {
        // ropeInited turns true only when the last pin is made, so ropes are not settled while one
        // still lacks its pin. A level with zero ropes never sets it and is not settled.
        if (solver == null || !ropeInited) return;
        float seconds = solver.Settle(Time.FixedDeltaTime, StageTuning.ShortestSettle, StageTuning.LongestSettle, StageTuning.RestSpeed);
        Debuger.Log("ropes settled in " + seconds.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + " s");
    }

    private void SetBudget()
    {
        // A missing level row counts as type 0 with value 0. A type that matches neither branch
        // leaves the stage type and both counters as they were.
        int type, value;
        if (Game.isSpecialLevel) (type, value) = (Game.currSpecialVo?.Type ?? 0, Game.currSpecialVo?.Value ?? 0);
        else (type, value) = (Game.currSceneVo?.RequireType ?? 0, Game.currSceneVo?.Value ?? 0);
        if (type == (int)StageRequestType.STEP)
        {
            moved = false;
            currStageType = StageRequestType.STEP;
            currStep = value;
            MainScreen?.updateSpecialTxt(currStep, 1);
        }
        else if (type == (int)StageRequestType.TIME)
        {
            // checkStep looks at currStageType before it counts, but UpdateTimeBudget looks only
            // at currTime being above zero, so it is the value set here that starts the countdown.
            currStageType = StageRequestType.TIME;
            currTime = value;
            MainScreen?.updateSpecialTxt(currTime, 2);
        }
    }

    // ---- the current level row ----

    public int getStageVoRopeNum() => Game.isSpecialLevel ? Game.currSpecialVo?.RopeNum ?? 0 : Game.currSceneVo?.RopeNum ?? 0;
    /// <summary>
    /// Like the getters below, this reads the challenge row on a special level and the normal row
    /// otherwise, and gives null when that row is absent.
    /// </summary>
    public string? getStageVoRopePrefab() => Game.isSpecialLevel ? Game.currSpecialVo?.RopePrefab : Game.currSceneVo?.RopePrefab;
    public string? getStageVoBgc() => Game.isSpecialLevel ? Game.currSpecialVo?.BGC : Game.currSceneVo?.BGC;
    public string? getStageVoRopeColorA() => Game.isSpecialLevel ? Game.currSpecialVo?.Acolor : Game.currSceneVo?.Acolor;
    public string? getStageVoRopeColorB() => Game.isSpecialLevel ? Game.currSpecialVo?.Bcolor : Game.currSceneVo?.Bcolor;
    public string? getStageVoRopeColorC() => Game.isSpecialLevel ? Game.currSpecialVo?.Ccolor : Game.currSceneVo?.Ccolor;
    public string? getStageVoRopeColorD() => Game.isSpecialLevel ? Game.currSpecialVo?.Dcolor : Game.currSceneVo?.Dcolor;

    /// <summary>The colour of rope <paramref name="k"/> (1 to 4) as "#" + the row's hex digits; null for other numbers.</summary>
    private string? RopeColour(int k) => k switch
    {
        1 => "#" + getStageVoRopeColorA(),
        2 => "#" + getStageVoRopeColorB(),
        3 => "#" + getStageVoRopeColorC(),
        4 => "#" + getStageVoRopeColorD(),
        _ => null,
    };

    /// <summary>Sets "_Color" on this renderer only (its own copy of the material); the shared material stays as it is.</summary>
    public void changeRopeColor(Color color, Renderer? meshRenderer)
    {
        // The colour goes to Material, not SharedMaterial, so ropes that share one ropeMat can
        // differ in colour. Assign a new SharedMaterial before calling this, as the callers here
        // do, so that the colour lands on the new material.
        if (meshRenderer == null) return;
        meshRenderer.Material.SetColor("_Color", color);
    }

    // ---- skins ----

    public void initSkin()
    {
        var player = Player;
        // With the default hang skin the children of "hange1" are left alone; with the default
        // rope skin ropeMat is not touched, and while it is null initRope keeps the renderers' own
        // materials.
        if (player.currSkinlv3 != DefaultHangSkin) HangDecoration(player.currSkinlv3);
        if (player.currSkinlv1 != DefaultRopeSkin)
        {
            Debuger.Log("currSkinlv1:" + player.currSkinlv1);
            ropeMat = LoadRopeMaterial(player.currSkinlv1);
        }
    }

    private void HangDecoration(int skinId)
    {
        var hange = RequiredChild("hange1");
        // The old decoration goes before the new skin is looked up, so an unknown skin id leaves
        // the hang bare. Only children are removed: "hange1" itself must stay, because the ropes
        // are attached to it.
        TransformHelper.removeAllChild(hange.Transform);
        var template = SkinTemplate(skinId);
        if (template == null) return;
        var deco = SceneObject.Instantiate(template, hange.Transform);
        deco.Transform.LocalPosition = Vector3.Zero;
        deco.Transform.LocalEulerAngles = HangRotation;
    }

    private static Template? SkinTemplate(int skinId)
    {
        var skin = DataControl.Instance.getSkinInfoById(skinId);
        return skin == null ? null : Resources.Load<Template>("Prefab/" + skin.Prefab);
    }

    private static Material? LoadRopeMaterial(int skinId)
    {
        var skin = DataControl.Instance.getSkinInfoById(skinId);
        var shared = skin == null ? null : Resources.Load<Material>("Material/" + skin.Prefab);
        // A new material is made from the loaded one, so the stage's ropeMat is a separate object
        // from the resource. An unknown skin or a missing material gives null, which callers take
        // as "keep the present material".
        return shared == null ? null : new Material(shared);
    }

    // ---- ropes and pins ----

    public void initRope()
    {
        var ropeObj = RopeSet.Instantiate(getStageVoRopePrefab(), RequiredChild("ropes").Transform);
        ropeObj.Transform.LocalPosition = Vector3.Zero;
        solver = RopeSet.SolverOf(ropeObj);
        var level = Game.isSpecialLevel ? LevelName.Special(ChallengeRow.Level) : LevelName.Normal(Player.currLevel);
        levelName = level;
        int ropeNum = getStageVoRopeNum();
        for (int k = 1; k <= ropeNum; k++)
        {
            var actor = RopeSet.ActorOf(solver, k);
            var renderer = actor.GetComponent<Renderer>();
            if (ropeMat != null && renderer != null) renderer.SharedMaterial = ropeMat;
            // The handler is added before the blueprint is assigned, so that a load raised by the
            // assignment finds it and the rope gets its pin.
            actor.BlueprintLoaded += blueprintLoadedHandler;
            // The rope gets a clone, so changes to its blueprint do not reach the loaded one. A
            // level without a file for this rope assigns null.
            actor.Blueprint = RopeBlueprintFile.Load(level.BlueprintPath(k))?.Clone();
            var colour = HtmlColor.Parse(RopeColour(k));
            changeRopeColor(colour, renderer);
            var dot = Knot(actor);
            if (dot == null) continue;
            var animator = dot.GetComponent<Animator>();
            // The knot's animation is held at speed 0 while the rope is in play; playRopDisComp
            // plays the knot once the rope is released.
            if (animator != null) animator.Speed = 0;
            var dotRenderer = dot.GetComponent<Renderer>();
            if (ropeMat != null && dotRenderer != null) dotRenderer.SharedMaterial = ropeMat;
            changeRopeColor(colour, dotRenderer);
        }
    }

    /// <summary>
    /// Unlike the row getters, which turn a missing row into null or 0, this throws, because the
    /// level name and with it the blueprint paths cannot be formed without the row.
    /// </summary>
    private static StageSpecialVo ChallengeRow =>
        Game.currSpecialVo ?? throw new InvalidOperationException("a challenge is played without its level row");

    /// <summary>"dot2" beside the rope actor.</summary>
    private static SceneObject? Knot(RopeActor actor) => actor.Transform.Parent?.Find("dot2")?.SceneObject;

    public void blueprintLoadedHandler(RopeActor actor, RopeBlueprint blueprint)
    {
        // Once the stage has its full number of pins, further load events are ignored; otherwise a
        // reloaded blueprint would add a second pin to its rope.
        if (ropeInited) return;
        var (hangEnd, pinEnd) = RopeSet.Ends(actor, blueprint);
        var end = actor.GetParticlePosition(actor.LastActiveParticle);
        actor.Attach(hangEnd, RequiredChild("hange1"));
        var pin = new SceneObject("pin", actor.Transform.Parent);
        // The pin is added before it is numbered, so the count is its number: the first pin gets 1
        // and becomes "pin1". checkNoCross finds a rope's pin by the last character of the rope's
        // name, so blueprints must load in rope order, as initRope assigns them.
        ropePins.Add(pin);
        // The search skips covered bottoms and looks within BottomReach of the rope's end.
        // Covering the chosen bottom below is what keeps the next rope's pin out of it.
        var bottom = getPinBtmByDist(end)?.GetComponent<PinBottom>()
            ?? throw new InvalidOperationException($"no free pin bottom for the end of {actor.Name}");
        pin.Transform.Position = bottom.Transform.Position;
        var pinState = pin.AddComponent<Pin>();
        pinState.currBottom = bottom.Name;
        pinState.isUp = false;
        bottom.isCover = true;
        var model = PinModel(pin, ropePins.Count);
        pin.Name = model.Name;
        actor.Attach(pinEnd, pin);
        ColourPinModel(model, ropePins.Count);
        if (ropePins.Count == getStageVoRopeNum()) ropeInited = true;
    }

    /// <summary>
    /// A pin model of the selected pin skin under <paramref name="pin"/>, named "pin" + <paramref name="number"/>; the
    /// default pin skin's when the record names a pin skin the skin table does not have.
    /// </summary>
    private SceneObject PinModel(SceneObject pin, int number)
    {
        int skinId = Player.currSkinlv2;
        var template = SkinTemplate(skinId);
        if (template == null)
        {
            Debuger.LogWarning($"pin skin {skinId} is not in Skin.json: the default pin skin {DefaultPinSkin} is used");
            template = SkinTemplate(DefaultPinSkin) ?? throw new InvalidOperationException($"no template for the default pin skin {DefaultPinSkin}");
        }
        var model = SceneObject.Instantiate(template, pin.Transform);
        model.Transform.LocalEulerAngles = PinModelRotation;
        model.Transform.LocalScale = new Vector3(PinModelScale);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Name = "pin" + number;
        return model;
    }

    private void ColourPinModel(SceneObject model, int number)
    {
        // RopeColour knows only ropes 1 to 4; a model with another number keeps its skin's own
        // colour.
        if (number is >= 1 and <= 4) changeRopeColor(HtmlColor.Parse(RopeColour(number)), model.GetComponentInChildren<Renderer>(true));
    }

    public void initBg()
    {
        var bg = Child("BG")?.GetComponent<Renderer>();
        if (bg != null) bg.Material.Color = HtmlColor.Parse("#" + getStageVoBgc());
    }

    /// <summary>
    /// Gives each rope's segment decorations the rope skin's material and the rope's colour, once the rope has placed
    /// its first one; again after a rope skin change.
    /// </summary>
    private void ColourSegmentDecorations()
    {
        // The flag covers the whole stage and is set only after at least one renderer was
        // coloured, so calls made before a decoration exists change nothing and a later call tries
        // again.
        if (initKnotColor || solver == null) return;
        bool coloured = false;
        foreach (var actor in solver.Actors)
        {
            int k = RopeNumber(actor);
            // The full name is compared because RopeNumber reads one digit only: "Tev Rope12"
            // gives 2, but it is not "Tev Rope2" and is skipped.
            if (k is < 1 or > 4 || actor.Name != "Tev Rope" + k) continue;
            var placer = actor.GetComponent<RopeDecorationPlacer>();
            if (placer?.FirstInstance == null) continue;
            var colour = HtmlColor.Parse(RopeColour(k));
            foreach (var copy in placer.Instances)
            {
                var renderer = copy.GetComponent<Renderer>();
                if (renderer == null) continue;
                if (ropeMat != null) renderer.SharedMaterial = ropeMat;
                changeRopeColor(colour, renderer);
                coloured = true;
            }
        }
        if (coloured) initKnotColor = true;
    }

    /// <summary>The rope number: the last character of the actor's object name.</summary>
    private static int RopeNumber(RopeActor actor)
    {
        string name = actor.Name;
        // The character's distance from '0' is its value, so "Tev Rope3" gives 3. An empty name or
        // one that does not end in a digit gives -1, which the caller's range test rejects.
        return name.Length > 0 && char.IsAsciiDigit(name[^1]) ? name[^1] - '0' : -1;
    }

    // ---- skin changes from the skin screens ----

    public void changeShowSkin(SceneObject itemObj)
    {
        if (itemObj?.GetComponent<ItemClickListener>()?.parameter is not SkinVo skin) return;
        var player = Player;
        switch (skin.Type)
        {
            case 3:
                // Choosing the skin already worn returns at once, here and in the other cases, so
                // nothing is rebuilt or saved.
                if (skin.ID == player.currSkinlv3) return;
                player.currSkinlv3 = skin.ID;
                HangDecoration(skin.ID);
                break;
            case 2:
                if (skin.ID == player.currSkinlv2) return;
                // The record must change before the loop, since PinModel reads the skin id from
                // it.
                player.currSkinlv2 = skin.ID;
                for (int i = 0; i < ropePins.Count; i++)
                {
                    var pin = ropePins[i];
                    // Only the model under the pin is replaced. The Pin component sits on the pin
                    // object itself, so its lifted state, its bottom and the rope's attachment
                    // stay. The list index plus one gives back the pin's number and colour.
                    TransformHelper.removeAllChild(pin.Transform);
                    ColourPinModel(PinModel(pin, i + 1), i + 1);
                }
                break;
            case 1:
                if (skin.ID == player.currSkinlv1) return;
                player.currSkinlv1 = skin.ID;
                ropeMat = LoadRopeMaterial(skin.ID);
                if (solver != null)
                    foreach (var actor in solver.GetComponentsInChildren<RopeActor>(true))
                    {
                        SetMaterialKeepingColour(actor.GetComponent<Renderer>());
                        SetMaterialKeepingColour(Knot(actor)?.GetComponent<Renderer>());
                    }
                // Segment decorations are not handled here; clearing the flag makes the next
                // ColourSegmentDecorations call give them the new material.
                initKnotColor = false;
                break;
        }
        DataControl.Instance.SaveGame();
    }

    private void SetMaterialKeepingColour(Renderer? renderer)
    {
        if (renderer == null || ropeMat == null) return;
        // The colour is read before the swap, because the new material brings its own; white
        // stands in when there is no material to read.
        var colour = renderer.SharedMaterial?.GetColor("_Color") ?? Color.White;
        renderer.SharedMaterial = ropeMat;
        changeRopeColor(colour, renderer);
    }
}
