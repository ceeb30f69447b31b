using System.Runtime.CompilerServices;
using Braidly.Engine;

namespace Braidly.Game.Tests
{
    /// <summary>Look-ups a test expects to hit: a miss fails with what was missing instead of a null dereference further on.</summary>
    static class SceneLookups
    {
        /// <summary>A part a template sets on its behaviour (<c>Main.skinBtn.Required()</c>); a part it did not set fails with its name.</summary>
        public static T Required<T>(this T? part, [CallerArgumentExpression(nameof(part))] string? expression = null) where T : class =>
            part ?? throw new InvalidOperationException($"{expression} is not set");

        public static T Require<T>(this SceneObject target) where T : class =>
            target.GetComponent<T>() ?? throw new InvalidOperationException($"\"{target.Name}\" has no {typeof(T).Name}");

        public static T Require<T>(this Component target) where T : class => target.SceneObject.Require<T>();

        public static T RequireInChildren<T>(this SceneObject target) where T : class =>
            target.GetComponentInChildren<T>() ?? throw new InvalidOperationException($"nothing under \"{target.Name}\" has a {typeof(T).Name}");

        public static T RequireInChildren<T>(this Component target) where T : class => target.SceneObject.RequireInChildren<T>();

        /// <summary>The transform at <paramref name="path"/> below <paramref name="target"/>.</summary>
        public static Transform Require(this Transform target, string path) =>
            target.Find(path) ?? throw new InvalidOperationException($"\"{target.SceneObject.Name}\" has no \"{path}\"");

        /// <summary>The first transform named <paramref name="name"/> anywhere below <paramref name="target"/>.</summary>
        public static Transform RequireDeep(this Transform target, string name) =>
            target.FindDeep(name) ?? throw new InvalidOperationException($"nothing below \"{target.SceneObject.Name}\" is named \"{name}\"");

        public static Transform RequireParent(this Transform target) =>
            target.Parent ?? throw new InvalidOperationException($"\"{target.SceneObject.Name}\" has no parent");

        public static SceneObject Named(string name) => SceneObject.Find(name) ?? throw new InvalidOperationException($"no \"{name}\" in the scene");

        public static SceneObject RequirePin(this GameStage stage, string name) =>
            stage.getPinByName(name) ?? throw new InvalidOperationException($"the stage has no pin \"{name}\"");

        public static List<SceneVo> SceneRows(this DataControl data) => data.sceneMap?.data ?? throw new InvalidOperationException("the level table is not loaded");

        public static List<SkinVo> SkinRows(this DataControl data) => data.skinMap?.data ?? throw new InvalidOperationException("the skin table is not loaded");

        public static SceneVo RequireLevel(this DataControl data, int level) =>
            data.getMapVoByLevel(level) ?? throw new InvalidOperationException($"the level table has no level {level}");

        public static Camera MainCamera => Camera.Main ?? throw new InvalidOperationException("no main camera");
    }
}
