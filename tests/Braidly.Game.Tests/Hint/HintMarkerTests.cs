using Braidly.Engine;
using Braidly.Game.Tests.Foundation;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Hint;

/// <summary>The hint's marker on shipped levels, on the headless backend: what a frame draws of it, in what order, and where on the screen.</summary>
public class HintMarkerTests : GameTestBase
{
    private (GameStage Stage, HintMarker Marker) ShowFirstMove(string level)
    {
        var stage = LevelPlayer.Boot(level, DataDir);
        Assert.NotNull(stage);
        Assert.True(LevelPlayer.Start());
        var marker = HintMarker.Show(stage, LevelSolution.Shipped(level)!.Moves[0]);
        Assert.NotNull(marker);
        return (stage, marker);
    }

    private static Renderer Part(HintMarker marker, string name) =>
        marker.GetComponentsInChildren<Renderer>().Single(r => r.SceneObject.Name == name);

    /// <summary>Where the vertices of a part of the marker fall on the screen (pixels, origin at the bottom left).</summary>
    private static List<Vector2> OnScreen(Renderer part)
    {
        var camera = Camera.Main!;
        return part.Require<MeshFilter>().Mesh!.Vertices
            .Select(v => camera.WorldToScreenPoint(part.Transform.TransformPoint(v)))
            .Select(p => new Vector2(p.X, p.Y)).ToList();
    }

    private static Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 Middle(List<Vector2> points) => points.Aggregate(Vector2.Zero, (a, p) => a + p) / points.Count;

    /// <summary>
    /// On boards of several layouts, the stored win's first move marked: every part of the marker is drawn after the
    /// ropes, pins and board, over them, each white edge before its fill; the ring sits on the pin's head, the target
    /// ring on the bottom, and the arrow starts just above the pin and ends with its tip just above the bottom, all
    /// within the window.
    /// </summary>
    [Theory]
    [InlineData("level7")]   // the bottom behind the pin, across the board
    [InlineData("level23")]  // the bottom beside the pin
    [InlineData("level42")]  // a long, shallow board
    [InlineData("level91")]  // the bottom right behind the pin
    [InlineData("level150")] // seven bottoms on a wide board
    public void TheMarker_IsDrawnOverTheRopes_OnThePinsHead_AndDownOntoTheBottom(string level)
    {
        var (stage, marker) = ShowFirstMove(level);

        var order = Renderer.InDrawingOrder().ToList();
        var parts = marker.GetComponentsInChildren<Renderer>().ToList();
        Assert.Equal(6, parts.Count);
        Assert.All(parts, p => Assert.True(p.OnTop, p.SceneObject.Name + " is not drawn on top"));
        Assert.Equal(order.Count - parts.Count, parts.Min(order.IndexOf)); // the marker's parts come last of all
        var ropes = stage.solver.Actors.Select(a => a.Require<Renderer>()).ToList();
        Assert.All(ropes, r => Assert.InRange(order.IndexOf(r), 0, order.Count - parts.Count - 1));
        foreach (var name in new[] { HintMarker.Halo, HintMarker.Arrow, HintMarker.Target })
            Assert.True(order.IndexOf(Part(marker, name + HintMarker.Edge)) < order.IndexOf(Part(marker, name)), name + "'s edge is drawn over it");

        var pin = stage.RequirePin(marker.Move.Pin);
        var head = OnScreen(pin.GetComponentsInChildren<Renderer>().Select(r => r.Transform.Position).MaxBy(p => p.Y));
        var bottom = stage.Transform.Find("btm")!.Find(marker.Move.Bottom)!.Position;
        var bottomOnScreen = OnScreen(bottom);
        float ring = Vector2.Distance(bottomOnScreen, OnScreen(bottom + Camera.Main!.Transform.Right * HintMarker.RingRadius));
        Assert.InRange(ring, 20, 200); // pixels: the ring is seen, and it is not the whole board

        Assert.True(Vector2.Distance(Middle(OnScreen(Part(marker, HintMarker.Halo))), head) < 2, "the ring is off the pin's head");
        Assert.True(Vector2.Distance(Middle(OnScreen(Part(marker, HintMarker.Target))), bottomOnScreen) < 2, "the target ring is off the bottom");
        var arrow = OnScreen(Part(marker, HintMarker.Arrow));
        var tip = arrow.MinBy(p => Vector2.Distance(p, bottomOnScreen));
        Assert.InRange(tip.X - bottomOnScreen.X, -ring / 4, ring / 4);
        Assert.InRange(tip.Y - bottomOnScreen.Y, 0, ring);
        var start = arrow.MinBy(p => Vector2.Distance(p, head));
        Assert.InRange(start.Y - head.Y, 0, 2 * ring);
        Assert.InRange(start.X - head.X, -ring, ring);
        var window = new Vector2(Screen.Width, Screen.Height);
        Assert.All(parts.SelectMany(OnScreen), p => Assert.True(p.X >= 0 && p.Y >= 0 && p.X <= window.X && p.Y <= window.Y, $"{p} is off the window"));
    }

    /// <summary>
    /// The marker's violet stands apart from every colour a level wears: each rope colour of both level tables, and
    /// every surface of the stage (board, bottoms, pins, bar, background) on levels of several layouts.
    /// </summary>
    [Fact]
    public void TheMarkersColour_IsWornByNoRopeBoardOrBottom()
    {
        var worn = new List<(string What, Color Colour)>();
        foreach (var level in new[] { "level7", "level42", "level150", "special4" })
        {
            var (stage, marker) = ShowFirstMove(level);
            var own = marker.GetComponentsInChildren<Renderer>().ToHashSet();
            worn.AddRange(stage.GetComponentsInChildren<Renderer>().Where(r => !own.Contains(r) && r.SharedMaterial != null)
                .Select(r => ($"{level} {r.SceneObject.Name}", r.SharedMaterial!.Color)));
            worn.Add(($"{level} background", Camera.Main!.BackgroundColor));
        }
        var data = DataControl.Instance;
        foreach (var (row, colours) in data.sceneMap!.data.Select(r => ($"level row {r.ID}", new[] { r.Acolor, r.Bcolor, r.Ccolor, r.Dcolor, r.Ecolor }))
                     .Concat(data.SpecialRows.Select(r => ($"challenge row {r.ID}", new[] { r.Acolor, r.Bcolor, r.Ccolor, r.Dcolor, r.Ecolor }))))
            worn.AddRange(colours.Where(c => !string.IsNullOrEmpty(c)).Select(c => (row, HtmlColor.Parse("#" + c))));
        Assert.True(worn.Count > 400, $"only {worn.Count} colours");

        static float Distance(Color a, Color b) => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
        var nearest = worn.MinBy(w => Distance(w.Colour, HintMarker.Colour));
        Assert.True(Distance(nearest.Colour, HintMarker.Colour) > 0.4f, $"{nearest.What} wears {nearest.Colour}, near the marker's");
    }

    /// <summary>
    /// The marker's rings pulse and its arrow bobs, while the pin and everything under the marker stay as they are (so
    /// that the window keeps the scene under it); after its 8 s it goes.
    /// </summary>
    [Fact]
    public void TheMarkerPulsesOverTheScene_LeavingThePinAsItIs_AndGoesAfterItsSeconds()
    {
        var (stage, marker) = ShowFirstMove("level7");
        var model = stage.RequirePin(marker.Move.Pin).Transform.Find(marker.Move.Pin)!;
        var rest = model.LocalScale;
        var halo = marker.Transform.Find(HintMarker.Halo)!;
        var arrow = marker.Transform.Find(HintMarker.Arrow)!;
        var tip = arrow.Position;

        const int FramesASecond = 60; // the headless backend's frame
        EngineLoop.Step((int)(HintMarker.PulsePeriod * FramesASecond / 2)); // half a beat: the pulse at its height
        Assert.Equal(1 + HintMarker.PulseGrowth, halo.LocalScale.X, 3);
        Assert.InRange(Vector3.Distance(arrow.Position, tip), HintMarker.Bob / 2, HintMarker.Bob * 1.01f);
        Assert.Equal(rest, model.LocalScale);

        EngineLoop.Step((int)(HintMarker.Seconds * FramesASecond) - 60);
        Assert.NotNull(stage.GetComponentInChildren<HintMarker>());
        EngineLoop.Step(60);
        Assert.Null(stage.GetComponentInChildren<HintMarker>());
        Assert.Equal(rest, model.LocalScale);
    }

    /// <summary>
    /// What the window keeps of a still scene, the scene under the marker, is the same with the marker shown and while it
    /// pulses, so the window draws the kept scene and only the marker anew; the whole scene changes with the pulse.
    /// </summary>
    [Fact]
    public void TheSceneUnderTheMarker_IsTheSameWithTheMarkerAndAsItPulses()
    {
        var stage = LevelPlayer.Boot("level7", DataDir);
        Assert.NotNull(stage);
        Assert.True(LevelPlayer.Start());
        EngineLoop.StepSeconds(2); // the ropes at rest
        DrawDigest Scene(SceneLayers layers) { var d = new DrawDigest(); d.AddScene(Camera.Main, layers); return d; }
        var without = Scene(SceneLayers.Under);

        Assert.NotNull(HintMarker.Show(stage, LevelSolution.Shipped("level7")!.Moves[0]));
        EngineLoop.Step(1);
        var (under, all) = (Scene(SceneLayers.Under), Scene(SceneLayers.All));
        Assert.True(under.Matches(without), "the marker changes the scene under it");
        Assert.False(all.Matches(without), "the marker is not in the whole scene");
        EngineLoop.Step(18); // half a beat
        Assert.True(Scene(SceneLayers.Under).Matches(under), "the scene under the marker changes as it pulses");
        Assert.False(Scene(SceneLayers.All).Matches(all), "the pulse does not show in the whole scene");
    }
}
