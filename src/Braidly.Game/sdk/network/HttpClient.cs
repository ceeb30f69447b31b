using System.Collections.Concurrent;
using System.Net;

namespace Braidly.Game
{
    /// <summary>
    /// The SDK's HTTP client: asynchronous GETs with a time-out, a second request for a URL already in flight
    /// dropped, and exactly one result per request delivered on the main thread (through <see cref="Common.ChildThreadCall"/>).
    /// HTTPS uses the platform's full certificate and host-name checks; plain http is only sent to loopback hosts,
    /// and that rule holds at every redirect hop: a redirect it refuses is not followed and arrives as its 3xx status.
    /// </summary>
    public static class HttpClient
    {
        /// <summary>Hops followed before the last redirect is delivered as it stands (the platform's own default).</summary>
        const int MaxRedirects = 50;

        static ConcurrentDictionary<string, string> InFlight => GameSession.Current.RequestsInFlight;

        // Redirects are followed here, not by the handler, so each hop's target is checked before anything is sent to it.
        static readonly System.Net.Http.HttpClient transport = new System.Net.Http.HttpClient(new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
            AllowAutoRedirect = false,
        })
        {
            Timeout = Timeout.InfiniteTimeSpan, // the request's own time-out rules
        };

        /// <summary>True while a request for <paramref name="url"/> is in flight.</summary>
        public static bool IsInFlight(string? url) => url != null && InFlight.ContainsKey(url);

        public static void Request(string? url, string param, WebCallBack? webCallBack, string type = "GET", bool isTimeOut = true, int timeOut = 10)
        {
            if (string.IsNullOrEmpty(url) || url.StartsWith("?", StringComparison.Ordinal))
            {
                webCallBack?.Invoke(new WebData(false, "", "", param));
                return;
            }
            if (!InFlight.TryAdd(url, "1"))
            {
                Debuger.Log("已经存在 放弃 " + NetHosts.WithoutQuery(url));
                return;
            }

            var state = new RequestState { url = url, param = param, webCallBack = webCallBack };
            if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                // Not a request the platform can make: no result, and the URL is not kept in flight.
                InFlight.TryRemove(url, out _);
                Debuger.LogError("request maybe has abort " + NetHosts.WithoutQuery(url) + ",not a http or https url");
                return;
            }
            if (IsPlainHttpOffLoopback(uri))
            {
                Common.ChildThreadCall(() => ResponseStep(state, null, null,
                    new HttpRequestException("plain http is only allowed to a loopback host")));
                return;
            }

            var request = new HttpRequestMessage(HttpMethod.Get, uri);
            state.request = request;
            if (isTimeOut) state.waitHandle = Timer.SetTimeOut(() => TimeOutStep(state), timeOut * 1000, false);
            _ = SendAsync(state, request, uri);
        }

        static async Task SendAsync(RequestState state, HttpRequestMessage request, Uri at)
        {
            HttpResponseMessage? response = null;
            string? body = null;
            Exception? error = null;
            try
            {
                response = await transport.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, state.abort.Token).ConfigureAwait(false);
                for (int hop = 0; hop < MaxRedirects && AllowedRedirect(response, at) is Uri next; hop++)
                {
                    response.Dispose();
                    at = next;
                    // A GET without content: the hop's request holds nothing to release.
                    response = await transport.SendAsync(new HttpRequestMessage(HttpMethod.Get, next), HttpCompletionOption.ResponseHeadersRead, state.abort.Token).ConfigureAwait(false);
                }
                if (response.StatusCode == HttpStatusCode.OK)
                    body = await response.Content.ReadAsStringAsync(state.abort.Token).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                error = e;
            }
            Debuger.Log("request response");
            Common.ChildThreadCall(() => ResponseStep(state, response, body, error));
        }

        static bool IsPlainHttpOffLoopback(Uri uri) => uri.Scheme == Uri.UriSchemeHttp && !NetHosts.IsLoopback(uri);

        /// <summary>
        /// The target of a redirect the client follows, or null: not a redirect, no usable Location, or a target the
        /// https rule refuses (plain http off loopback, or any step down from https to http).
        /// </summary>
        static Uri? AllowedRedirect(HttpResponseMessage response, Uri from)
        {
            int status = (int)response.StatusCode;
            bool redirect = status is 300 or 301 or 302 or 303 or 307 or 308;
            Uri? location = response.Headers.Location;
            if (!redirect || location == null) return null;
            Uri next = location.IsAbsoluteUri ? location : new Uri(from, location);
            bool web = next.Scheme == Uri.UriSchemeHttp || next.Scheme == Uri.UriSchemeHttps;
            if (web && !IsPlainHttpOffLoopback(next) && !(from.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)) return next;
            Debuger.LogWarning("redirect not followed " + NetHosts.WithoutQuery(from.ToString()) + " -> " + NetHosts.WithoutQuery(next.ToString()));
            return null;
        }

        /// <summary>Timer thread: mark, abort, then deliver the failure on the main thread unless a result was already delivered.</summary>
        static void TimeOutStep(RequestState state)
        {
            Timer.ClearTimeOut(state.waitHandle);
            state.isTimeOut = true;
            Debuger.Log("req web timeout ,url " + NetHosts.WithoutQuery(state.url));
            try { state.abort.Cancel(); } catch (ObjectDisposedException) { }
            Common.ChildThreadCall(() => Deliver(state, new WebData(false, "", "", state.param)));
        }

        /// <summary>Main thread. Either <paramref name="response"/> or <paramref name="error"/> is set.</summary>
        static void ResponseStep(RequestState state, HttpResponseMessage? response, string? body, Exception? error)
        {
            Timer.ClearTimeOut(state.waitHandle);
            InFlight.TryRemove(state.url, out _);
            try
            {
                if (state.isTimeOut)
                {
                    Debuger.Log("已经超时 丢弃本次响应 " + NetHosts.WithoutQuery(state.url));
                    return;
                }
                if (error != null || response == null)
                {
                    Fail(state, error != null ? ErrorText(error) : "no response");
                }
                else if (response.StatusCode == HttpStatusCode.OK)
                {
                    Deliver(state, new WebData(true, body ?? "", response.ReasonPhrase ?? "OK", state.param));
                }
                else if ((int)response.StatusCode < 400)
                {
                    Deliver(state, new WebData(false, "", response.ReasonPhrase ?? "", state.param));
                    Debuger.LogError("HttpStatusCode = " + response.StatusCode);
                }
                else
                {
                    Fail(state, $"The remote server returned an error: ({(int)response.StatusCode}) {response.ReasonPhrase}.");
                }
            }
            finally
            {
                response?.Dispose();
                state.request?.Dispose();
                state.abort.Dispose();
            }
        }

        static void Fail(RequestState state, string text)
        {
            Deliver(state, new WebData(false, "", "WebException " + text, state.param));
            Debuger.LogError("request maybe has abort " + NetHosts.WithoutQuery(state.url) + "," + text);
        }

        static void Deliver(RequestState state, WebData data)
        {
            if (state.delivered) return;
            state.delivered = true;
            state.webCallBack?.Invoke(data);
        }

        static string ErrorText(Exception e)
        {
            if (e is OperationCanceledException) return "The request was aborted: The request was canceled.";
            return e.InnerException != null ? e.Message + " " + e.InnerException.Message : e.Message;
        }
    }
}
