/*
 * Paints the desktop host's open panels onto the window with Raylib, in list order, so a later
 * panel covers an earlier one. Draw finds the running DesktopHost, lets Escape close one panel,
 * then hands what remains to DrawPanel. Rectangles and the close cross come from HostPanel, in
 * window pixels, so the drawing follows the layout the panel itself computes. Countdowns are only
 * read here; DesktopHost.Tick advances them.
 */
using Braidly.Game;
using Raylib_cs;

namespace Braidly.Desktop.Host
{
    /// <summary>
    /// Draws the desktop host stand-in's panels (toasts, test advertisements, pages) over the game with Raylib.
    /// The Raylib renderer calls <see cref="Draw"/> once per frame after the scene and the UI, before EndDrawing.
    /// Clicks on a close cross are handled by the game side through the engine's pointer input; Escape closes the
    /// top closable panel here.
    /// </summary>
    public static class HostOverlay
    {
        /// <summary>
        /// Alpha 200 of 255 is about 78% opaque, so the game stays dimly visible around a page.
        /// </summary>
        static readonly Color Shade = new Color(0, 0, 0, 200);
        static readonly Color PanelColor = new Color(250, 246, 238, 255);
        static readonly Color Ink = new Color(40, 40, 48, 255);
        static readonly Color Accent = new Color(232, 76, 61, 255);
        static readonly Color ToastColor = new Color(30, 30, 36, 220);

        public static void Draw()
        {
            var host = DesktopHost.Current;
            if (host == null) return;
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            {
                // The list runs bottom first, so the last match is the topmost. Kinds that are not
                // closable are passed over: with a toast above a page, Escape closes the page.
                var top = host.Panels.LastOrDefault(p => p.Closable);
                // Close ends the panel as not timed out, so a rewarded video left this way reports
                // RetClosedEarly.
                if (top != null) host.Close(top);
            }
            // Taken after the Escape check, so a panel just closed is not drawn in this frame.
            foreach (var panel in host.Panels.ToArray()) DrawPanel(panel, width, height);
        }

        static void DrawPanel(HostPanel panel, int width, int height)
        {
            var b = panel.Bounds(width, height);
            // Text size and spacing follow the shorter side, with a floor of 14: 1280x720 gives
            // 24, while 600x400 gives 13 and is raised to 14.
            int unit = Math.Max(14, Math.Min(width, height) / 30);
            switch (panel.Kind)
            {
                case HostPanelKind.Toast:
                    Raylib.DrawRectangleRounded(Rect(b), 0.5f, 8, ToastColor);
                    Centered(panel.Text, b, unit, Color.White);
                    break;
                case HostPanelKind.Banner:
                    Raylib.DrawRectangleRec(Rect(b), new Color(255, 214, 90, 255));
                    Centered(panel.Text, b, unit, Ink);
                    break;
                case HostPanelKind.RewardedVideo:
                case HostPanelKind.Interstitial:
                    Raylib.DrawRectangleRec(Rect(b), new Color(18, 22, 40, 255));
                    var title = new PanelRect(b.X, b.Y + b.Height * 0.3f, b.Width, unit * 2.5f);
                    Centered(panel.Title, title, unit * 2, Color.White);
                    // Placed from the title's top, three units down, which clears the title's band
                    // of 2.5 units at any window size.
                    Centered(panel.Text, new PanelRect(b.X, title.Y + unit * 3, b.Width, unit * 1.5f), unit, Color.LightGray);
                    var count = new PanelRect(b.X, b.Y + b.Height * 0.55f, b.Width, unit * 4);
                    Centered(panel.CountdownSeconds.ToString(), count, unit * 4, Accent);
                    break;
                case HostPanelKind.Page:
                    Raylib.DrawRectangle(0, 0, width, height, Shade);
                    Raylib.DrawRectangleRounded(Rect(b), 0.05f, 8, PanelColor);
                    Centered(panel.Title, new PanelRect(b.X, b.Y + unit, b.Width, unit * 2), (int)(unit * 1.5f), Ink);
                    Text(panel.Text, new System.Numerics.Vector2(b.X + unit, b.Y + unit * 4), unit, Ink);
                    break;
            }
            // Null for toasts, banners and interstitials, which get no cross.
            var cross = panel.CloseButton(width, height);
            if (cross.HasValue) DrawCross(cross.Value);
        }

        static void DrawCross(PanelRect r)
        {
            var center = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            Raylib.DrawCircleV(center, r.Width / 2, new Color(255, 255, 255, 230));
            // Half the extent of each stroke; for a 60 pixel button it is 13.2, so the tips lie
            // about 18.7 from the centre, inside the radius of 30.
            float d = r.Width * 0.22f;
            Raylib.DrawLineEx(center - new System.Numerics.Vector2(d, d), center + new System.Numerics.Vector2(d, d), 3, Ink);
            Raylib.DrawLineEx(center + new System.Numerics.Vector2(-d, d), center + new System.Numerics.Vector2(d, -d), 3, Ink);
        }

        static void Centered(string text, PanelRect area, int size, Color color)
        {
            if (string.IsNullOrEmpty(text)) return;
            var font = Braidly.Desktop.Graphics.FontCache.Shared.Get(Braidly.Engine.UI.Font.Default, text);
            // Font, size and zero spacing must match those in Text, or the line would be off
            // centre.
            var measured = Raylib.MeasureTextEx(font, text, size, 0);
            Text(text, new System.Numerics.Vector2(area.X + (area.Width - measured.X) / 2, area.Y + (area.Height - size) / 2), size, color);
        }

        /// <summary>Text in the game's font, which has the Chinese glyphs the host's messages need.</summary>
        static void Text(string text, System.Numerics.Vector2 at, int size, Color color)
        {
            if (string.IsNullOrEmpty(text)) return;
            var font = Braidly.Desktop.Graphics.FontCache.Shared.Get(Braidly.Engine.UI.Font.Default, text);
            Raylib.DrawTextEx(font, text, at, size, 0, color);
        }

        static Rectangle Rect(PanelRect r) => new Rectangle(r.X, r.Y, r.Width, r.Height);
    }
}
