using Braidly.Engine.Localization;
using Braidly.Game;
namespace Braidly.Desktop.Host
{
    public enum HostPanelKind { Toast, RewardedVideo, Interstitial, Banner, Page }

    /// <summary>A rectangle in window pixels, origin at the top left.</summary>
    public readonly record struct PanelRect(float X, float Y, float Width, float Height)
    {
        public bool Contains(float x, float y) => x >= X && x <= X + Width && y >= Y && y <= Y + Height;
    }

    /// <summary>
    /// Something the desktop host stand-in shows in the window: a toast, a test advertisement or a page.
    /// The layout is computed here so drawing and the close-cross hit test agree.
    /// </summary>
    public sealed class HostPanel
    {
        readonly string words = "";

        public HostPanelKind Kind { get; }
        /// <summary>The localisation keys of the panel's title and text; null for a toast, which shows the game's own words.</summary>
        public string? TitleKey { get; }
        public string? TextKey { get; }
        /// <summary>The title and text in the present language.</summary>
        public string Title => TitleKey == null ? "" : Localizer.Get(TitleKey);
        public string Text => TextKey == null ? words : Localizer.Get(TextKey);
        public string PlacementId { get; }
        /// <summary>Seconds until the panel ends by itself; infinite for panels closed only by the player.</summary>
        public float SecondsLeft { get; internal set; }
        public bool Closable => Kind == HostPanelKind.RewardedVideo || Kind == HostPanelKind.Page;

        /// <summary>The panel covers the whole window and takes all pointer input beneath it.</summary>
        public bool CoversWindow => Kind is HostPanelKind.RewardedVideo or HostPanelKind.Interstitial or HostPanelKind.Page;

        internal Action<HostPanel, bool>? onEnd;

        /// <summary>A panel of the host's own, its title and text given by keys of the localisation table (a null title key: no title).</summary>
        public HostPanel(HostPanelKind kind, string? titleKey, string textKey, float seconds, string placementId = "")
        {
            Kind = kind;
            TitleKey = titleKey;
            TextKey = textKey ?? throw new ArgumentNullException(nameof(textKey));
            SecondsLeft = seconds;
            PlacementId = placementId ?? "";
        }

        HostPanel(string text, float seconds)
        {
            Kind = HostPanelKind.Toast;
            words = text ?? "";
            SecondsLeft = seconds;
            PlacementId = "";
        }

        /// <summary>A toast of the game's words, which come in the game's language already.</summary>
        public static HostPanel Toast(string text, float seconds) => new HostPanel(text, seconds);

        /// <summary>The countdown shown by timed advertisements, in whole seconds rounded up.</summary>
        public int CountdownSeconds => float.IsInfinity(SecondsLeft) ? 0 : (int)Math.Ceiling(Math.Max(0, SecondsLeft));

        public PanelRect Bounds(int width, int height) => Kind switch
        {
            HostPanelKind.Toast => new PanelRect(width * 0.2f, height * 0.72f, width * 0.6f, Math.Max(40, height * 0.07f)),
            HostPanelKind.Banner => new PanelRect(0, height - Math.Max(50, height * 0.09f), width, Math.Max(50, height * 0.09f)),
            HostPanelKind.Page => new PanelRect(width * 0.1f, height * 0.15f, width * 0.8f, height * 0.7f),
            _ => new PanelRect(0, 0, width, height),
        };

        /// <summary>The close cross, for closable panels: a square in the top-right corner of the bounds.</summary>
        public PanelRect? CloseButton(int width, int height)
        {
            if (!Closable) return null;
            var b = Bounds(width, height);
            float size = Math.Max(36, Math.Min(width, height) * 0.08f);
            float margin = size * 0.3f;
            return new PanelRect(b.X + b.Width - size - margin, b.Y + margin, size, size);
        }
    }
}
