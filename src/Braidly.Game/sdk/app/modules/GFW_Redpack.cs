namespace Braidly.Game
{
    public delegate void RedInitedDelegate(bool ret);

    /// <summary>SDK module: the red-packet service client. Its requests belong to the rewards client.</summary>
    public class GFW_Redpack : BaseModule
    {
        /// <summary>Told once per game-web login result whether the red-packet service is on.</summary>
        public event RedInitedDelegate RedInitedHandle;

        /// <summary>Tells every <see cref="RedInitedHandle"/> listener.</summary>
        protected void RaiseRedInited(bool ret) => RedInitedHandle?.Invoke(ret);
    }
}
