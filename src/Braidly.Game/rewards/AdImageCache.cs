using Braidly.Engine;

namespace Braidly.Game
{
    /// <summary>
    /// Downloads advertisement pictures into "adcache" in the user data folder and hands back a texture of the file
    /// on the main thread. HTTPS for every host, plain http only for loopback, as for every request of the SDK.
    /// </summary>
    public static class AdImageCache
    {
        public const long MaxBytes = 4 * 1024 * 1024;
        static readonly System.Net.Http.HttpClient transport = new System.Net.Http.HttpClient { Timeout = TimeSpan.FromSeconds(10) };

        /// <summary><paramref name="done"/> runs on the main thread with the texture, or null on any error.</summary>
        public static void Fetch(string url, Action<Texture?> done)
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
                || !(uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && NetHosts.IsLoopback(uri))))
            {
                done(null);
                return;
            }
            string folder = Path.Combine(AppPaths.PersistentDataPath, "adcache");
            string path = Path.Combine(folder, MD5.GetMD5(url) + ".png");
            _ = Task.Run(async () =>
            {
                Texture? texture = null;
                try
                {
                    using var response = await transport.GetAsync(uri, System.Net.Http.HttpCompletionOption.ResponseHeadersRead);
                    if (response.IsSuccessStatusCode && (response.Content.Headers.ContentLength ?? 0) <= MaxBytes)
                    {
                        byte[] bytes = await response.Content.ReadAsByteArrayAsync();
                        if (bytes.Length > 0 && bytes.Length <= MaxBytes)
                        {
                            AtomicFile.WriteAllBytes(path, bytes);
                            texture = new Texture { Name = uri.AbsolutePath, SourcePath = path };
                        }
                    }
                }
                catch (Exception e) when (e is System.Net.Http.HttpRequestException || e is IOException || e is TaskCanceledException || e is UnauthorizedAccessException)
                {
                    texture = null;
                }
                Common.ChildThreadCall(() => done(texture));
            });
        }
    }
}
