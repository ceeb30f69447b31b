/*
 * Checks the object pools, the components that send objects back to them, and the helpers for
 * random picks, overlay materials and child search. The pool tests create a pool by name through
 * ObjectPoolManager and give it a template before the first Get, then follow objects through Get,
 * Remove and reuse. Frames are stepped by hand, because timed returns, scene changes and
 * destruction take effect as the engine runs.
 */
using Braidly.Engine;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Foundation;

public class PoolTests : GameTestBase
{
    /// <summary>
    /// The builder makes a new object on each call, so sharing the template between tests shares no
    /// objects.
    /// </summary>
    private static readonly Template Spark = new("Prefab/test_spark", parent => new SceneObject("spark", parent));

    private static ExportPool NewPool(string name = "ExportPool1")
    {
        // IsType fails on null or another pool kind, so a test stops here and not at a later Get.
        // The template must be set before objects are asked for.
        var pool = Assert.IsType<ExportPool>(ObjectPoolManager.Instance.CreateObjectPool<ExportPool>(name));
        pool.poolTemplate = Spark;
        return pool;
    }

    [Fact]
    public void Objects_are_reused_placed_and_made_under_the_pool_holder()
    {
        var pool = NewPool();
        var mgr = ObjectPoolManager.Instance;
        var a = Assert.IsType<SceneObject>(mgr.GetPoolObject("ExportPool1", new Vector3(1, 2, 3), 1f));
        Assert.True(a.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        // The object's parent is a holder that carries the pool's name.
        Assert.Equal("ExportPool1", a.Transform.RequireParent().SceneObject.Name);
        mgr.RemovePoolObject("ExportPool1", a);
        // Were the object queued twice, two later gets would hand the same object to two users.
        mgr.RemovePoolObject("ExportPool1", a); // twice: queued once
        Assert.Single(pool.m_PoolQueue);
        Assert.False(a.ActiveSelf);
        Assert.Same(a, mgr.GetPoolObject("ExportPool1", Vector3.Zero, Quaternion.Identity, 0f));
        // With -1 as the last argument nothing is handed out, although 0 was accepted just above.
        Assert.Null(mgr.GetPoolObject("ExportPool1", Vector3.Zero, -1f));
        Assert.Null(mgr.GetPoolObject("nowhere", Vector3.Zero, 1f));
        Assert.Null(mgr.CreateObjectPool<MapBrickPool>("ExportPool1")); // the name is taken by another kind
    }

    [Fact]
    public void At_most_eleven_idle_objects_wait_and_the_twelfth_is_destroyed()
    {
        var pool = NewPool();
        // ToList makes all twelve gets happen before the first Remove. Left lazy, the loop would
        // get and return objects in turn, and the queue would never fill up.
        var objs = Enumerable.Range(0, 12).Select(_ => Assert.IsType<SceneObject>(pool.Get(Vector3.Zero, 1f))).ToList();
        foreach (var o in objs) pool.Remove(o);
        // Gives the destruction of the twelfth object a frame to take effect; the eleven before it
        // stay queued.
        EngineLoop.Step();
        Assert.Equal(11, pool.m_PoolQueue.Count);
        Assert.True(objs[11].IsDestroyed);
    }

    [Fact]
    public void A_queued_object_destroyed_with_its_scene_is_replaced_when_its_turn_comes()
    {
        var pool = NewPool();
        var o = Assert.IsType<SceneObject>(pool.Get(Vector3.Zero, 1f));
        var stage = new SceneObject("stage");
        // Under the stage the object belongs to the scene and goes down with it, while the pool's
        // queue still refers to it. Get must therefore pass over a dead entry and build a new
        // object.
        o.Transform.SetParent(stage.Transform);
        pool.Remove(o);
        SceneManager.Register("next", () => { });
        SceneManager.LoadScene("next");
        // LoadScene only asks for the change; this frame carries it out.
        EngineLoop.Step();
        Assert.True(o.IsDestroyed);
        var fresh = Assert.IsType<SceneObject>(pool.Get(Vector3.One, 1f));
        Assert.False(fresh.IsDestroyed);
        Assert.NotSame(o, fresh);
    }

    [Fact]
    public void An_effect_without_particles_returns_to_its_pool_in_its_first_frame()
    {
        var pool = Assert.IsType<ExportPool>(ObjectPoolManager.Instance.CreateObjectPool<ExportPool>("ExportPool2"));
        pool.poolTemplate = new Template("Prefab/test_burst", parent =>
        {
            var o = new SceneObject("burst", parent);
            // The 2 leads back to the pool named ExportPool2, so number and pool name have to be
            // changed together.
            o.AddComponent<ParticleAutoDestruction>().poolPos = 2;
            return o;
        });
        var fx = Assert.IsType<SceneObject>(pool.Get(Vector3.Zero, 1f));
        EngineLoop.Step();
        // Single also fails if the effect was queued more than once.
        Assert.Same(fx, pool.m_PoolQueue.Single());

        var loose = new SceneObject("loose");
        loose.AddComponent<ParticleAutoDestruction>(); // poolPos -1: destroyed
        EngineLoop.Step(2);
        Assert.True(loose.IsDestroyed);
    }

    [Fact]
    public void ObjectInfo_returns_its_object_after_its_lifetime_each_time_it_is_enabled()
    {
        var pool = Assert.IsType<ExportPool>(ObjectPoolManager.Instance.CreateObjectPool<ExportPool>("ExportPool3"));
        pool.poolTemplate = new Template("Prefab/test_trail", parent =>
        {
            var o = new SceneObject("trail", parent);
            var info = o.AddComponent<ObjectInfo>();
            // Stepping 0.6 seconds below goes past this 0.5, so the object has to be back by then.
            info.Lifetime = 0.5f;
            info.PoolName = "ExportPool3";
            return o;
        });
        var t = Assert.IsType<SceneObject>(pool.Get(Vector3.Zero, 1f));
        EngineLoop.StepSeconds(0.6f);
        Assert.False(t.ActiveSelf);
        // The same object comes out again, and the second wait shows that its time starts anew on
        // being enabled, not just when it was built.
        Assert.Same(t, pool.Get(Vector3.Zero, 1f));
        EngineLoop.StepSeconds(0.6f);
        Assert.False(t.ActiveSelf);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    public void MyRandom_picks_distinct_entries(int count, int expected)
    {
        // A fixed seed makes the picks repeatable. The entries 5, 6 and 7 differ, so a repeated
        // value would mean one entry was taken twice; asking for 0 gives an empty list, not null.
        GameRandom.Seed(7);
        var picked = RandomHelper.MyRandom(new List<int> { 5, 6, 7 }, count);
        Assert.NotNull(picked);
        Assert.Equal(expected, picked.Count);
        Assert.Equal(picked.Count, picked.Distinct().Count());
        Assert.All(picked, p => Assert.Contains(p, new[] { 5, 6, 7 }));
    }

    [Fact]
    public void MyRandom_with_too_few_entries_logs_and_returns_null()
    {
        // Asking for 2 of 1 gives null instead of a shorter list. Logged compares the whole line,
        // so the message must match to the character.
        Assert.Null(RandomHelper.MyRandom(new List<int> { 1 }, 2));
        Assert.True(Logged("要取的个数大于数组长度！"));
    }

    [Fact]
    public void Overlay_materials_double_the_list_and_cancel_restores_it()
    {
        var o = new SceneObject("pin");
        var r = o.AddComponent<MeshRenderer>();
        var tex = new Texture { Name = "wood" };
        var baseMat = new Material("Standard") { Name = "pinMat" };
        baseMat.MainTexture = tex;
        r.SharedMaterials = new[] { baseMat };
        // The 2 selects the shader checked below, and the call must get through with _Nope among
        // the values.
        MaterialController.SetOutlineMaterial(r, 2, new Dictionary<string, object> { ["_OutlineWidth"] = 0.1f, ["_Nope"] = 1f });
        MaterialController.SetOutlineMaterial(r, 2, null); // already there: nothing
        // One base material plus one overlay makes two; a repeated call that added again would
        // make the list longer.
        Assert.Equal(2, r.SharedMaterials.Length);
        var overlay = MaterialController.GetMaterial(r, MaterialController.OUTLINE_MATERIAL_NAME);
        Assert.NotNull(overlay);
        Assert.Equal(MaterialController.OUTLINE_SHADER_PATH_2, overlay.ShaderName);
        Assert.Same(tex, overlay.MainTexture);
        Assert.Equal(0.1f, overlay.GetFloat("_OutlineWidth"));
        MaterialController.CancelSetOutlineMaterial(r);
        // The renderer gets back the very same base material object, not a copy.
        Assert.Same(baseMat, r.SharedMaterials.Single());
    }

    [Fact]
    public void Child_search_by_name_and_tag_goes_direct_children_first()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        // This child sits under "a", which comes before the direct "pina", so a search going down
        // branch by branch would find it first.
        var deep = new SceneObject("pina", a.Transform) { Tag = "PinPos" };
        var direct = new SceneObject("pina", root.Transform);
        Assert.Same(direct.Transform, TransformHelper.GetChild(root.Transform, "pina"));
        Assert.Same(deep.Transform, TransformHelper.GetChildByTag(root.Transform, "PinPos"));
        // The only tagged object is one level further down: GetChildByTag reaches it, while
        // getAllChildByTag looks at direct children only.
        Assert.Empty(TransformHelper.getAllChildByTag(root.Transform, "PinPos"));
        Assert.Null(TransformHelper.GetChildByTag(null, "PinPos"));
        TransformHelper.removeAllChild(root.Transform);
        // The removed children are counted after a frame, once their destruction has taken effect.
        EngineLoop.Step();
        Assert.Equal(0, root.Transform.ChildCount);
    }
}
