namespace Braidly.Game.Tests
{
    internal static class DesktopHostForTests
    {
        /// <summary>The desktop bridge of every test answers toasts, videos and pages through the desktop host stand-in.</summary>
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void Install() => Braidly.Desktop.Host.DesktopHost.Install();
    }
}
