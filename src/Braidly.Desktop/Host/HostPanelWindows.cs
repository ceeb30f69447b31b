using Braidly.Game;
using Braidly.Engine;
using Braidly.Engine.Localization;
using Braidly.Engine.UI;
using System.Numerics;

namespace Braidly.Desktop.Host
{
    /// <summary>
    /// The desktop host stand-in's panels drawn as windows of the UI toolkit, on a canvas above every screen of the
    /// game. A full-window panel (test video, interstitial, agreement or rating page) lays a raycast target over the
    /// whole window, so every tap and drag ends there; a banner takes only the taps on itself; a toast takes none.
    /// The close cross is a button of the window. <see cref="Sync"/> follows the host's panel list once a frame.
    /// </summary>
    public sealed class HostPanelWindows
    {
        /// <summary>Above every canvas of the game.</summary>
        public const int TopLayer = 10_000;
        public const string CanvasName = "HostPanels";

        public static readonly Color VideoColor = Color.FromBytes(18, 22, 40);
        static readonly Color Shade = Color.FromBytes(0, 0, 0, 200);
        static readonly Color PageColor = Color.FromBytes(250, 246, 238);
        static readonly Color Ink = Color.FromBytes(40, 40, 48);
        static readonly Color Accent = Color.FromBytes(232, 76, 61);
        static readonly Color ToastColor = Color.FromBytes(30, 30, 36, 220);
        static readonly Color BannerColor = Color.FromBytes(255, 214, 90);
        static readonly Color Muted = Color.FromBytes(200, 200, 200);

        readonly DesktopHost host;
        readonly Dictionary<HostPanel, View> views = new Dictionary<HostPanel, View>();
        Canvas? canvas;

        sealed class View
        {
            public required SceneObject Root;
            public required RectTransform Body;
            public Text? Countdown;
            public RectTransform? Cross;
        }

        public HostPanelWindows(DesktopHost host) => this.host = host;

        /// <summary>The canvas the windows are on (null before the first panel).</summary>
        public Canvas? Canvas => canvas != null && !canvas.IsDestroyed ? canvas : null;

        /// <summary>Whether <paramref name="hit"/> (what the pointer pressed) is part of a host window.</summary>
        public bool Owns(SceneObject? hit)
        {
            var root = Canvas?.Transform;
            for (var t = hit?.Transform; t != null && root != null; t = t.Parent)
                if (t == root) return true;
            return false;
        }

        /// <summary>Creates the windows of new panels, removes those of ended ones and lays them out for the window's size.</summary>
        public void Sync(IReadOnlyList<HostPanel> panels)
        {
            foreach (var gone in views.Keys.Where(p => !panels.Contains(p)).ToList())
            {
                if (!views[gone].Root.IsDestroyed) SceneObject.Destroy(views[gone].Root);
                views.Remove(gone);
            }
            if (panels.Count == 0) return;
            var on = EnsureCanvas();
            float s = Braidly.Engine.UI.Canvas.ScaleFactor;
            int width = Screen.Width, height = Screen.Height;
            foreach (var panel in panels)
            {
                if (!views.TryGetValue(panel, out var view) || view.Root.IsDestroyed) views[panel] = view = Build(panel, on);
                view.Root.Transform.SetAsLastSibling();
                Place(view.Body, panel.Bounds(width, height), s);
                if (view.Cross != null && panel.CloseButton(width, height) is PanelRect cross) Place(view.Cross, cross, s);
                if (view.Countdown != null) view.Countdown.Content = panel.CountdownSeconds.ToString();
            }
        }

        Canvas EnsureCanvas()
        {
            if (Canvas is { } standing) return standing;
            var made = Braidly.Engine.UI.Canvas.Create(CanvasName, TopLayer);
            SceneObject.DontDestroyOnLoad(made.SceneObject);
            views.Clear();
            return canvas = made;
        }

        /// <summary>A rectangle in window pixels (origin top left) as a child of the canvas's top-left corner.</summary>
        static void Place(RectTransform rt, PanelRect r, float scale)
        {
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
            rt.SizeDelta = new Vector2(r.Width / scale, r.Height / scale);
            rt.AnchoredPosition = new Vector2(r.X / scale, -r.Y / scale);
        }

        View Build(HostPanel panel, Canvas on)
        {
            var root = UiKit.Fill("host-" + panel.Kind.ToString().ToLowerInvariant(), on.Transform);
            RectTransform body;
            Text? countdown = null;
            switch (panel.Kind)
            {
                case HostPanelKind.Toast:
                    body = Box("toast", root, ToastColor, 24, raycast: false);
                    Words("text", body, panel, 30, Color.White);
                    break;
                case HostPanelKind.Banner:
                    body = Box("banner", root, BannerColor, 0, raycast: true);
                    Words("text", body, panel, 30, Ink);
                    break;
                case HostPanelKind.RewardedVideo:
                case HostPanelKind.Interstitial:
                    body = Box("screen", root, VideoColor, 0, raycast: true);
                    Localized(Label("title", body, 0.3f, 90, 60, Color.White), panel.TitleKey);
                    Localized(Label("text", body, 0.3f + 0.07f, 50, 30, Muted), panel.TextKey);
                    countdown = Label("countdown", body, 0.55f, 140, 120, Accent);
                    countdown.Content = panel.CountdownSeconds.ToString();
                    break;
                case HostPanelKind.Page:
                    var shade = UiKit.Fill("shade", root.Transform);
                    UiKit.Image(shade, null, Shade, raycast: true);
                    body = Box("page", root, PageColor, 24, raycast: true);
                    Localized(Label("title", body, 0.04f, 70, 44, Ink), panel.TitleKey);
                    var text = UiKit.Rect("text", body.Transform, new Vector2(0.5f, 1), new Vector2(0, -120), Vector2.Zero).SceneObject.AddComponent<Text>();
                    text.RectTransform.AnchorMin = new Vector2(0, 0);
                    text.RectTransform.AnchorMax = new Vector2(1, 1);
                    text.RectTransform.OffsetMin = new Vector2(32, 32);
                    text.RectTransform.OffsetMax = new Vector2(-32, -140);
                    (text.FontSize, text.Color, text.Wrap, text.RaycastTarget) = (30, Ink, true, false);
                    Localized(text, panel.TextKey);
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(panel), panel.Kind, "no window for this kind of panel");
            }
            var view = new View { Root = root.SceneObject, Body = body, Countdown = countdown };
            if (panel.Closable)
            {
                var cross = UiKit.Button("close", root.Transform, new Vector2(0, 1), Vector2.Zero, new Vector2(60, 60),
                    Color.FromBytes(255, 255, 255, 230), () => host.Close(panel), radius: 30);
                UiKit.Label("x", cross.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(60, 60), "×", 40, Ink);
                view.Cross = RectTransform.Of(cross.SceneObject);
            }
            return view;
        }

        static RectTransform Box(string name, RectTransform parent, Color color, float radius, bool raycast)
        {
            var rt = RectTransform.Of(new SceneObject(name, parent.Transform));
            UiKit.Image(rt, null, color, radius, raycast);
            return rt;
        }

        /// <summary>The panel's text filling <paramref name="parent"/>, centred.</summary>
        static void Words(string name, RectTransform parent, HostPanel panel, int size, Color color)
        {
            var t = UiKit.Fill(name, parent.Transform).SceneObject.AddComponent<Text>();
            (t.FontSize, t.Color, t.Alignment, t.Wrap, t.RaycastTarget) = (size, color, TextAnchor.MiddleCenter, true, false);
            if (panel.TextKey == null) t.Content = panel.Text;
            else Localized(t, panel.TextKey);
        }

        /// <summary>Keeps <paramref name="text"/> in the present language from <paramref name="key"/>.</summary>
        static void Localized(Text text, string? key)
        {
            if (key != null) LocalizedText.Bind(text, key);
        }

        /// <summary>A centred line across <paramref name="parent"/> whose middle is <paramref name="fromTop"/> of its height down.</summary>
        static Text Label(string name, RectTransform parent, float fromTop, float height, int size, Color color)
        {
            var rt = UiKit.Rect(name, parent.Transform, new Vector2(0.5f, 1 - fromTop), Vector2.Zero, new Vector2(0, height));
            rt.AnchorMin = new Vector2(0, 1 - fromTop);
            rt.AnchorMax = new Vector2(1, 1 - fromTop);
            rt.SizeDelta = new Vector2(0, height);
            var t = rt.SceneObject.AddComponent<Text>();
            (t.FontSize, t.Color, t.Alignment, t.Wrap, t.RaycastTarget) = (size, color, TextAnchor.MiddleCenter, false, false);
            return t;
        }
    }
}
