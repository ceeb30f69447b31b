namespace Braidly.Game
{
    /// <summary>The one result of an <see cref="HttpClient.Request"/>.</summary>
    public struct WebData
    {
        /// <summary>The request completed with status 200.</summary>
        public bool isSuccess;
        /// <summary>The body on success, otherwise "".</summary>
        public string msg;
        /// <summary>Status description, "WebException " + error text for a web error, or "" (time-out, refused URL).</summary>
        public string statedesc;
        /// <summary>The caller's param, unchanged.</summary>
        public string param;

        public WebData(bool isSuccess, string msg, string statedesc, string param)
        {
            this.isSuccess = isSuccess;
            this.msg = msg;
            this.statedesc = statedesc;
            this.param = param;
        }
    }

    public delegate void WebCallBack(WebData data);

    /// <summary>One request in flight.</summary>
    public sealed class RequestState
    {
        public string url = "";
        public string param = "";
        public HttpRequestMessage? request;
        public WebCallBack? webCallBack;
        public ITimerHandle? waitHandle;
        /// <summary>Set by the time-out (timer thread), read by the response step (main thread).</summary>
        public volatile bool isTimeOut;

        internal readonly CancellationTokenSource abort = new CancellationTokenSource();
        /// <summary>Main thread only: the result has been handed to the caller.</summary>
        internal bool delivered;
    }
}
