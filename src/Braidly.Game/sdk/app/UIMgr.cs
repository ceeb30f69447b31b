using Braidly.Engine;

namespace Braidly.Game
{
    /// <summary>Opens the cash-out pages from their templates under "UIBonus/".</summary>
    public class UIMgr
    {
        public string pageResPath = "UIBonus/";

        public static UIMgr Ins => GameSession.Current.UIMgr ??= new UIMgr();

        /// <summary>Parent of opened pages: the main screen's transform; without a main screen pages go to the scene root.</summary>
        static Transform? PageParent => MainUI.instance is { IsDestroyed: false } main ? main.Transform : null;

        /// <summary>Creates an instance of the template at <see cref="pageResPath"/> + <paramref name="comName"/> under <paramref name="parent"/>.</summary>
        public SceneObject GetPage(string comName, Transform? parent)
        {
            string path = pageResPath + comName;
            var template = Resources.Load<Template>(path)
                ?? throw new InvalidOperationException("no page template \"" + path + "\"");
            return SceneObject.Instantiate(template, parent);
        }

        /// <summary>Opens a new instance of page <typeparamref name="T"/> under the main screen and calls its <c>OpenPage</c> with <paramref name="args"/>.</summary>
        public T? OpenPage<T>(params object[] args) where T : IPage
        {
            SceneObject page = GetPage(typeof(T).Name, PageParent);
            T? component = page.GetComponent<T>();
            component?.OpenPage(args);
            return component;
        }
    }
}
