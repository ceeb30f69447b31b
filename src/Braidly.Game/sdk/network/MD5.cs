using System.Text;

namespace Braidly.Game
{
    public static class MD5
    {
        /// <summary>MD5 of the UTF-8 bytes of <paramref name="text"/> as 32 lowercase hexadecimal digits.</summary>
        public static string GetMD5(string text)
        {
            byte[] hash = System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(text ?? ""));
            return Convert.ToHexStringLower(hash);
        }
    }
}
