using System.Security.Cryptography;
using System.Text;

namespace CityDrive.Engine.Services;

public static class Hashing
{
    /// <summary>SHA-256 of the text's UTF-8 bytes as 64 lowercase hexadecimal digits.</summary>
    public static string Sha256Hex(string text) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>A new random identifier as 32 lowercase hexadecimal digits.</summary>
    public static string NewGuidN() => Guid.NewGuid().ToString("N");
}
