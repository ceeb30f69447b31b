namespace Braidly.Game
{
    /// <summary>Raised by <see cref="EventMgr"/> for a refused add or remove.</summary>
    public class ListenerException : Exception
    {
        public ListenerException(string msg) : base(msg) { }
    }
}
