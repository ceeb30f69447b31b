using Braidly.Engine;

namespace Braidly.Game
{
    /// <summary>Opens the cash-out pages from their templates under "UIBonus/".</summary>
    public class UIMgr
    {
        public string pageResPath = "UIBonus/";

        public static UIMgr Ins => GameSession.Current.UIMgr ??= new UIMgr();

        /// <summary>Parent of opened pages: the main screen's transform, set by the main screen; null puts pages at the scene root.</summary>
        public static Func<Transform> PageParent { get => GameSession.Current.PageParent; set => GameSession.Current.PageParent = value; }

        /// <summary>Creates an instance of the template at <see cref="pageResPath"/> + <paramref name="comName"/> under <paramref name="parent"/>.</summary>
        public SceneObject GetPage(string comName, Transform parent)
        {
            var template = Resources.Load<Template>(pageResPath + comName);
            return SceneObject.Instantiate(template, parent);
        }

        /// <summary>Opens a new instance of page <typeparamref name="T"/> and calls its "OpenPage" with <paramref name="args"/>.</summary>
        public T OpenPage<T>(params object[] args) where T : Behaviour
        {
            SceneObject page = GetPage(typeof(T).Name, PageParent?.Invoke());
            T component = page.GetComponent<T>();
            component?.SceneObject.SendMessage("OpenPage", args);
            return component;
        }
    }
}
