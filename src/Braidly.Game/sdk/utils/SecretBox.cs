using Braidly.Shared;
using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;

namespace Braidly.Game
{
    /// <summary>
    /// Encrypts small secrets for the preference file with AES-GCM. The 256-bit key lives in
    /// "secret.key" in <see cref="KeyDirectory"/> (the user data folder), created on first use and
    /// readable only by the user. Protected text: "gcm1:" + base64(nonce ‖ tag ‖ cipher text).
    /// </summary>
    public static class SecretBox
    {
        public const string KeyFileName = "secret.key";
        const string Prefix = "gcm1:";
        const int NonceSize = 12, TagSize = 16, KeySize = 32;

        /// <summary>One session's key folder and the key read from it; the instance is its own lock.</summary>
        internal sealed class KeyFile
        {
            public string? Directory;
            public byte[]? Key;
        }

        static KeyFile K => GameSession.Current.Secrets;

        /// <summary>Folder of the key file. Changing it drops the cached key.</summary>
        public static string? KeyDirectory
        {
            get => K.Directory;
            set { var k = K; lock (k) { k.Directory = value; k.Key = null; } }
        }

        /// <summary>
        /// Protects <paramref name="clear"/>; false, with an error log, when the key file cannot be read or made
        /// (a missing or unwritable folder), so the caller stores nothing rather than the clear text.
        /// </summary>
        public static bool TryProtect(string? clear, [NotNullWhen(true)] out string? protectedText)
        {
            protectedText = null;
            try
            {
                protectedText = Protect(clear);
                return true;
            }
            catch (Exception e) when (IsKeyFailure(e))
            {
                Debuger.LogError("secret key unusable : " + e.Message);
                return false;
            }
        }

        public static string Protect(string? clear)
        {
            byte[] plain = Encoding.UTF8.GetBytes(clear ?? "");
            byte[] nonce = RandomNumberGenerator.GetBytes(NonceSize);
            byte[] tag = new byte[TagSize];
            byte[] cipher = new byte[plain.Length];
            using (var gcm = new AesGcm(Key(), TagSize)) gcm.Encrypt(nonce, plain, cipher, tag);
            return Prefix + Convert.ToBase64String(nonce.Concat(tag).Concat(cipher).ToArray());
        }

        /// <summary>False for text that is not protected, was tampered with, was protected under another key, or when the key file cannot be read.</summary>
        public static bool TryUnprotect(string? protectedText, [NotNullWhen(true)] out string? clear)
        {
            clear = null;
            if (protectedText == null || !protectedText.StartsWith(Prefix, StringComparison.Ordinal)) return false;
            try
            {
                byte[] all = Convert.FromBase64String(protectedText.Substring(Prefix.Length));
                if (all.Length < NonceSize + TagSize) return false;
                var nonce = all.AsSpan(0, NonceSize);
                var tag = all.AsSpan(NonceSize, TagSize);
                var cipher = all.AsSpan(NonceSize + TagSize);
                byte[] plain = new byte[cipher.Length];
                using (var gcm = new AesGcm(Key(), TagSize)) gcm.Decrypt(nonce, cipher, tag, plain);
                clear = Encoding.UTF8.GetString(plain);
                return true;
            }
            catch (FormatException) { return false; }
            catch (CryptographicException) { return false; }
            catch (Exception e) when (IsKeyFailure(e))
            {
                Debuger.LogError("secret key unusable : " + e.Message);
                return false;
            }
        }

        /// <summary>The key file's folder is unset, missing, not a folder or not writable.</summary>
        static bool IsKeyFailure(Exception e) => e is IOException || e is UnauthorizedAccessException || e is InvalidOperationException;

        static byte[] Key()
        {
            var k = K;
            lock (k)
            {
                if (k.Key != null) return k.Key;
                if (string.IsNullOrEmpty(k.Directory)) throw new InvalidOperationException("SecretBox.KeyDirectory is not set");
                PrivateFiles.CreateFolder(k.Directory);
                string path = Path.Combine(k.Directory, KeyFileName);
                if (File.Exists(path))
                {
                    byte[] existing = File.ReadAllBytes(path);
                    if (existing.Length == KeySize) return k.Key = existing;
                }
                byte[] fresh = RandomNumberGenerator.GetBytes(KeySize);
                WriteOwnerOnly(path, fresh);
                return k.Key = fresh;
            }
        }

        static void WriteOwnerOnly(string path, byte[] bytes)
        {
            string temp = path + ".tmp";
            using (var stream = PrivateFiles.Open(temp, FileMode.Create, FileAccess.Write)) stream.Write(bytes);
            File.Move(temp, path, true);
        }
    }
}
