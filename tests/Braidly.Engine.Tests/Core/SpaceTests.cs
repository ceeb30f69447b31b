/*
 * Covers transforms, camera projection, ray casts, pointer input and storage on a headless engine.
 * The spatial tests place objects at positions whose results can be worked out by hand and compare
 * within a tolerance. The pointer test projects an object to the screen and feeds that point back
 * as a tap or drag. The storage tests begin further engines on the same data folder, or read files
 * back directly, to see what really reached the disk.
 */
using Braidly.Engine;

namespace Braidly.Engine.Tests;

public class SpaceTests : EngineTest
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(0f, 180f, 90f)]
    [InlineData(350f, 10f, 270f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(new Vector3(x, y, z));
        var back = Euler.ToQuaternion(Euler.ToEuler(q));
        // The rotations are compared, not the angles, because different angle triples can describe
        // the same rotation. The absolute value is needed since a quaternion and its negative turn
        // things alike.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Child_world_placement_follows_parent_and_survives_reparenting()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(1, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The local point (1, 0, 0) is scaled to (2, 0, 0), turned by 90 degrees about Z to (0, 2,
        // 0), then moved by the parent's position to (1, 2, 0).
        Assert.True(Vector3.Distance(new Vector3(1, 2, 0), child.Transform.Position) < 1e-4f);

        child.Transform.SetParent(null);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 0), child.Transform.Position) < 1e-4f);
        // After detaching, the child's own rotation has to hold the 90 degrees it used to get from
        // its parent.
        Assert.Equal(90f, child.Transform.EulerAngles.Z, 2);
        // An object cannot become its own parent; the attempt throws.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(parent.Transform));
    }

    [Fact]
    public void Find_walks_child_paths_and_sibling_index_orders_children()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var b = new SceneObject("b", root.Transform);
        new SceneObject("close", b.Transform);
        // Each part of the path must match one level down: "close" exists below b only, so the
        // same name under a gives null.
        Assert.NotNull(root.Transform.Find("b/close"));
        Assert.Null(root.Transform.Find("a/close"));
        b.Transform.SetAsFirstSibling();
        Assert.Same(b.Transform, root.Transform.GetChild(0));
        // Moving b to the front pushes a from index 0 to 1.
        Assert.Equal(1, a.Transform.GetSiblingIndex());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Camera_projection_round_trips_and_rays_hit_colliders(bool orthographic)
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 1, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        var world = new Vector3(1.5f, -2f, 3f);
        var screen = cam.WorldToScreenPoint(world);
        // Z is the depth along the view direction, from the camera at -10 to the point at 3, and
        // not the straight-line distance. ScreenToWorldPoint needs it to find the way back.
        Assert.Equal(13f, screen.Z, 3);
        Assert.True(Vector3.Distance(world, cam.ScreenToWorldPoint(screen)) < 1e-3f);
        Assert.True(screen.Y < Screen.Height / 2f); // below the camera: lower half, origin at the bottom

        var target = new SceneObject("pin1");
        target.Transform.Position = world;
        target.AddComponent<SphereCollider>().Radius = 0.3f;
        // The ray through the projected point must pass the sphere's centre in both projections,
        // so a hit also confirms that the ray and the projection agree.
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(screen.X, screen.Y)), out var hit));
        Assert.Same(target, hit.SceneObject);
    }

    [Fact]
    public void Box_collider_honours_rotation_and_scale()
    {
        var box = new SceneObject("box");
        box.Transform.Position = new Vector3(0, 0, 5);
        box.Transform.EulerAngles = new Vector3(0, 0, 45);
        box.Transform.LocalScale = new Vector3(2, 2, 2);
        box.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        // Size 1 at scale 2 gives a side of 2. Unturned, the box would end at x = 1 and this ray
        // would miss; turned by 45 degrees, its corner reaches half the diagonal.
        Assert.True(Physics.Raycast(new Ray(new Vector3(1.3f, 0, 0), Vector3.UnitZ), out var hit)); // corner reaches 1.41
        // The box spans z from 4 to 6 and the ray starts at z = 0, so it enters at a distance of
        // 4.
        Assert.True(hit.Distance > 3f && hit.Distance < 5f);
        Assert.False(Physics.Raycast(new Ray(new Vector3(1.5f, 0, 0), Vector3.UnitZ), out _));
    }
}

public class PointerTests : EngineTest
{
    /// <summary>
    /// Takes clicks and can be selected, so a single tap can show both effects.
    /// </summary>
    private sealed class Clickable : Behaviour, IPointerClickHandler, ISelectable
    {
        public int Clicks;
        public bool Interactable => true;
        public void OnPointerClick(PointerEventData e) => Clicks++;
    }

    [Fact]
    public void A_tap_clicks_the_object_under_it_and_selects_it_and_a_press_elsewhere_clears_the_selection()
    {
        var camObj = new SceneObject("cam") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        var pin = new SceneObject("pin1");
        pin.AddComponent<SphereCollider>().Radius = 0.5f;
        var c = pin.AddComponent<Clickable>();
        // The pin stands at the origin, so this gives the screen point at its centre.
        var at = cam.WorldToScreenPoint(Vector3.Zero);
        var p = new Vector2(at.X, at.Y);

        HeadlessInput.Tap(p);
        Assert.Equal(1, c.Clicks);
        Assert.Same(pin, EventSystem.CurrentSelected);

        HeadlessInput.Tap(new Vector2(5, 5));
        Assert.Null(EventSystem.CurrentSelected);
        Assert.Equal(1, c.Clicks);

        // Pressed on the pin but released 300 pixels away in Y, outside its sphere.
        HeadlessInput.Drag(p, p + new Vector2(0, 300)); // released elsewhere: no click
        Assert.Equal(1, c.Clicks);
    }
}

public class StorageTests : EngineTest
{
    [Fact]
    public void Preferences_persist_into_a_fresh_engine_and_tolerate_a_corrupt_file()
    {
        Preferences.SetInt("isGuide", 1);
        Preferences.SetString("name", "ab");
        Preferences.SetFloat("vol", 0.25f);
        Engine.Step(); // written at the end of the frame
        // A new engine on the same folder, so the values below have to come from the file written
        // by the step.
        Engine.Begin();
        Log.ToConsole = false;
        AppPaths.SetPersistentDataPath(DataDir);
        Assert.Equal(1, Preferences.GetInt("isGuide"));
        Assert.Equal("ab", Preferences.GetString("name"));
        Assert.Equal(0.25f, Preferences.GetFloat("vol"), 4);
        // A key that is not stored gives the fallback passed in; without one, as at the end of
        // this test, an integer reads as 0.
        Assert.Equal(7, Preferences.GetInt("absent", 7));

        File.WriteAllText(Path.Combine(DataDir, Preferences.FileName), "{not json");
        // The damaged file is met by a third engine, which falls back to default values instead of
        // throwing.
        Engine.Begin();
        Log.ToConsole = false;
        AppPaths.SetPersistentDataPath(DataDir);
        Assert.Equal(0, Preferences.GetInt("isGuide"));
    }

    [Fact]
    public void Atomic_write_replaces_the_file_and_leaves_no_temporary_behind()
    {
        // The "sub" folder does not exist yet; the first write has to create it.
        var path = Path.Combine(DataDir, "sub", "player.save");
        AtomicFile.WriteAllText(path, "one");
        AtomicFile.WriteAllText(path, "two");
        Assert.Equal("two", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void Streaming_asset_read_completes_on_the_main_thread()
    {
        var assets = Path.Combine(DataDir, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "StreamingAssets"));
        File.WriteAllText(Path.Combine(assets, "StreamingAssets", "Stage.json"), "[1]");
        AppPaths.AssetsRoot = assets;
        // -1 matches no managed thread, so a callback that never ran cannot pass the thread check.
        string? text = null; int thread = -1;
        AppPaths.ReadStreamingAssetAsync("Stage.json", (t, err) => { text = t; thread = Environment.CurrentManagedThreadId; });
        AppPaths.ReadStreamingAssetAsync("Missing.json", (t, err) => Assert.NotNull(err));
        // The pump gives the callback its chance to run on this thread, and stops once the text
        // has arrived or 30 seconds have passed.
        Assert.True(Engine.PumpUntil(() => text != null, TimeSpan.FromSeconds(30)));
        Assert.Equal("[1]", text);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        // The assets folder setting carries over to the next engine of a flow, so it is cleared
        // before the data folder is deleted.
        AppPaths.AssetsRoot = null;
    }
}
