namespace Braidly.Game.Tests.Network
{
    /// <summary>Keeps the log off the console while a test writes thousands of expected error lines.</summary>
    sealed class QuietLog : IDisposable
    {
        readonly bool wasOn = Braidly.Engine.Log.ToConsole;

        public QuietLog()
        {
            Braidly.Engine.Log.ToConsole = false;
        }

        public void Dispose() => Braidly.Engine.Log.ToConsole = wasOn;
    }
}
