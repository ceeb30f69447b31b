/*
 * Builds the stage's particle bursts and its key-trail bead as templates and registers them with
 * Resources. Burst captures its settings in a closure, so each run of the template makes a new
 * object, emitter and material from the same numbers. StageTemplates.Register calls Register along
 * with the other stage templates, before these paths can be loaded.
 */
using Braidly.Engine;

namespace Braidly.Game;

/// <summary>The stage effects; bursts return to their pools when their particles stop, the key trail when its flight ends.</summary>
public static class StageEffectTemplates
{
    public static void Register()
    {
        Resources.Register(Burst(GameStage.ExplodePath, StageEffect.Burst, new Color(1f, 0.62f, 0.2f), count: 36, speed: 3.5f, size: 0.09f, seconds: 0.7f));
        Resources.Register(Burst(GameStage.StarPath, StageEffect.Star, new Color(1f, 0.95f, 0.45f), count: 14, speed: 1.8f, size: 0.06f, seconds: 0.5f));
        Resources.Register(Burst(GameStage.VictoryPath, StageEffect.Victory, new Color(0.6f, 1f, 0.6f), count: 90, speed: 14f, size: 0.5f, seconds: 1.6f));
        Resources.Register(KeyTrail);
    }

    private static Template Burst(string path, StageEffect pool, Color colour, int count, float speed, float size, float seconds) => new(path, parent =>
    {
        // The last part of the path names the object: "a/b/star" gives "star". Without a slash
        // LastIndexOf returns -1, the slice starts at 0 and the whole path is the name.
        var root = new SceneObject(path[(path.LastIndexOf('/') + 1)..], parent);
        var emitter = root.AddComponent<ParticleEmitter>();
        emitter.Count = count;
        emitter.Speed = speed;
        emitter.Size = size;
        emitter.Duration = seconds;
        emitter.StartColor = colour;
        emitter.SharedMaterial = new Material("Particles") { Color = colour };
        // The pool position is the number behind the StageEffect value, so renumbering that enum
        // changes what is stored here.
        root.AddComponent<ParticleAutoDestruction>().poolPos = (int)pool;
        return root;
    });

    /// <summary>A gold bead that the stage flies to the key bar.</summary>
    public static readonly Template KeyTrail = new(GameStage.KeyTrailPath, parent =>
    {
        var root = new SceneObject("efx_keytrail", parent);
        var bead = root.AddComponent<MeshRenderer>();
        bead.Shape = PrimitiveShape.Sphere;
        bead.SharedMaterial = new Material("Standard") { Color = new Color(1f, 0.84f, 0.2f) };
        return root;
    });
}
