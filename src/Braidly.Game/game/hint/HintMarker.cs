using Braidly.Engine;

namespace Braidly.Game;

/// <summary>
/// Shows a hinted move on the stage: the pin pulses and an arrow runs from it, above the board, to the bottom it
/// should go to. It goes away once that pin is lifted or has moved, when the level stops, or after <see cref="Seconds"/>.
/// </summary>
public sealed class HintMarker : Behaviour
{
    public const float Seconds = 8f, PulsePeriod = 0.6f, PulseGrowth = 0.35f, ArrowHeight = 0.75f;
    public static readonly Color ArrowColour = Color.FromBytes(0xFF, 0xD5, 0x4F);

    /// <summary>The move shown.</summary>
    public PinMove Move { get; private set; } = null!;

    // Move, stage, pin and bottomName are set by Show, which makes every marker, before its first frame.
    private GameStage stage = null!;
    private SceneObject pin = null!;
    private SceneObject? model;
    private string bottomName = "";
    private Vector3 modelScale;
    private float age;

    /// <summary>The marker of <paramref name="move"/> on <paramref name="stage"/>, replacing any marker shown before.</summary>
    public static HintMarker? Show(GameStage stage, PinMove move)
    {
        foreach (var old in stage.GetComponentsInChildren<HintMarker>()) SceneObject.Destroy(old.SceneObject);
        var pin = stage.getPinByName(move.Pin);
        var bottom = stage.Transform.Find("btm")?.Find(move.Bottom)?.SceneObject;
        if (pin == null || bottom == null) return null;
        var o = new SceneObject("hint", stage.Transform);
        var marker = o.AddComponent<HintMarker>();
        marker.stage = stage;
        marker.pin = pin;
        marker.model = pin.Transform.Find(move.Pin)?.SceneObject;
        marker.modelScale = marker.model?.Transform.LocalScale ?? Vector3.One;
        marker.bottomName = move.Bottom;
        marker.Move = move;
        Arrow(o.Transform, pin.Transform.Position, bottom.Transform.Position);
        return marker;
    }

    /// <summary>A shaft from above the pin to above the bottom and a head of two barbs pointing at the bottom.</summary>
    private static void Arrow(Transform parent, Vector3 from, Vector3 to)
    {
        var lift = new Vector3(0, ArrowHeight, 0);
        var a = from + lift;
        var b = to + lift;
        var along = b - a;
        float length = along.Length();
        if (length < 1e-4f) return;
        var dir = along / length;
        Bar("shaft", parent, a + dir * 0.12f, b - dir * 0.04f, 0.07f);
        var side = Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY));
        if (float.IsNaN(side.X)) side = Vector3.UnitX;
        foreach (float s in new[] { 1f, -1f })
            Bar("barb", parent, b, b - dir * 0.3f + side * (0.2f * s) + new Vector3(0, 0.12f, 0), 0.065f);
        Bar("drop", parent, b, to + new Vector3(0, 0.12f, 0), 0.05f);
        LevelScene.Solid("ring", parent, PrimitiveShape.Cylinder, to + new Vector3(0, 0.05f, 0), new Vector3(0.46f, 0.015f, 0.46f), ArrowColour);
    }

    /// <summary>A thin cylinder from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static void Bar(string name, Transform parent, Vector3 a, Vector3 b, float thickness)
    {
        var along = b - a;
        float length = along.Length();
        var bar = LevelScene.Solid(name, parent, PrimitiveShape.Cylinder, (a + b) / 2, new Vector3(thickness, length / 2, thickness), ArrowColour);
        var dir = along / length;
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1, 1));
        bar.Transform.Rotation = axis.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        var state = pin.GetComponent<Pin>();
        bool done = age > Seconds || stage == null || stage.IsDestroyed || !stage.gaming || state == null || !pin.ActiveSelf
                    || state.isUp || state.currBottom == bottomName || stage.currUpPin == pin;
        if (done)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        float pulse = 1 + PulseGrowth * 0.5f * (1 - MathF.Cos(age * MathF.Tau / PulsePeriod));
        if (model != null && !model.IsDestroyed) model.Transform.LocalScale = modelScale * pulse;
    }

    protected override void OnDestroy()
    {
        if (model != null && !model.IsDestroyed) model.Transform.LocalScale = modelScale;
    }
}
