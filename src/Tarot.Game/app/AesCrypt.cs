using System.Security.Cryptography;
using System.Text;

namespace Tarot.Game.App;

/// <summary>
/// The settings cipher: a key derived from the password by PBKDF2 with HMAC-SHA1 (1000 iterations) over the salt,
/// AES-128 in CBC mode with a fixed IV, the plain bytes filled with zero bytes to whole blocks, Base64 text out.
/// The salt and IV come from the installation settings; equal plain texts give equal cipher texts.
/// </summary>
public static class AesCrypt
{
    public const int KeyLength = 128;
    private const int Iterations = 1000;

    private static string? _saltKey;
    private static string? _viKey;

    /// <summary>The salt of the key derivation (16 ASCII characters).</summary>
    public static string SaltKey
    {
        get => _saltKey ?? throw new InvalidOperationException("the settings salt is not configured");
        set => _saltKey = Check(value, "settings salt");
    }

    /// <summary>The initialisation vector of every encryption and decryption (16 ASCII characters).</summary>
    public static string VIKey
    {
        get => _viKey ?? throw new InvalidOperationException("the settings IV is not configured");
        set => _viKey = Check(value, "settings IV");
    }

    public static bool IsConfigured => _saltKey != null && _viKey != null;

    internal static string Check(string value, string what)
    {
        if (value.Length != 16 || value.Any(c => c > 127))
            throw new InvalidOperationException($"the {what} must be 16 ASCII characters");
        return value;
    }

    private static readonly Dictionary<(string, string), byte[]> KeyCache = new();

    private static byte[] DeriveKey(string password)
    {
        // derivation is deterministic; keep the last few keys so a burst of settings reads stays cheap
        lock (KeyCache)
        {
            if (KeyCache.TryGetValue((password, SaltKey), out var k)) return k;
            k = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Encoding.UTF8.GetBytes(SaltKey),
                Iterations, HashAlgorithmName.SHA1, KeyLength / 8);
            if (KeyCache.Count > 8) KeyCache.Clear();
            KeyCache[(password, SaltKey)] = k;
            return k;
        }
    }

    public static string Encrypt(string value, string password) => Encrypt(Encoding.UTF8.GetBytes(value), password);

    public static string Encrypt(byte[] value, string password)
    {
        if (value.Length == 0) return "";
        using var aes = Aes.Create();
        aes.Key = DeriveKey(password);
        var padded = new byte[(value.Length + 15) / 16 * 16];
        Buffer.BlockCopy(value, 0, padded, 0, value.Length);
        var cipher = aes.EncryptCbc(padded, Encoding.UTF8.GetBytes(VIKey), PaddingMode.None);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>Decrypts Base64 cipher text; throws <see cref="FormatException"/> or
    /// <see cref="CryptographicException"/> for text that is not a cipher of whole blocks.</summary>
    public static string Decrypt(string value, string password)
    {
        var cipher = Convert.FromBase64String(value);
        if (cipher.Length == 0) return "";
        if (cipher.Length % 16 != 0) throw new CryptographicException("cipher text is not a whole number of blocks");
        using var aes = Aes.Create();
        aes.Key = DeriveKey(password);
        var plain = aes.DecryptCbc(cipher, Encoding.UTF8.GetBytes(VIKey), PaddingMode.None);
        return Encoding.UTF8.GetString(plain).TrimEnd('\0');
    }
}
