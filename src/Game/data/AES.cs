using System.Buffers;
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Thessarine.Data;

/// <summary>
/// The progress file's cipher: AES-128-CBC, key from PBKDF2-HMAC-SHA1 (1000 iterations) of the pass
/// phrase and <see cref="SaltKey"/>, fixed IV <see cref="VIKey"/>, zero padding, Base64 text.
/// </summary>
public static class AES
{
    public const int KeyLength = 128;
    private const int Iterations = 1000;
    private const int BlockBytes = 16;

    private static SaveSettings s_settings = new();
    private static (string Password, string Salt, byte[] Key)? s_lastKey;
    // Saves during play reuse one cipher and two buffers, so a save allocates nothing once they have grown.
    private static Aes? s_cipher;
    private static byte[]? s_cipherKey;
    private static byte[] s_iv = Array.Empty<byte>();
    private static string? s_ivText;
    private static byte[] s_plain = Array.Empty<byte>(), s_encrypted = Array.Empty<byte>();

    /// <summary>Salt and IV in use; replaced through <see cref="Configure"/>.</summary>
    public static string SaltKey => s_settings.SaltKey;
    public static string VIKey => s_settings.VIKey;
    public static string PassPhrase => s_settings.PassPhrase;

    public static void Configure(SaveSettings settings)
    {
        if (Encoding.UTF8.GetByteCount(settings.VIKey) != BlockBytes)
            throw new ArgumentException($"SaveSettings.VIKey must be {BlockBytes} bytes of UTF-8; '{settings.VIKey}' is not.", nameof(settings));
        if (settings.PassPhrase.Length == 0 || settings.SaltKey.Length == 0)
            throw new ArgumentException("SaveSettings.PassPhrase and SaltKey must not be empty.", nameof(settings));
        s_settings = settings;
    }

    public static string Encrypt(string value, string password) => Encrypt(Encoding.UTF8.GetBytes(value), password);

    public static string Encrypt(byte[] value, string password)
    {
        int padded = (value.Length + BlockBytes - 1) / BlockBytes * BlockBytes;
        var plain = value;
        if (padded != value.Length)
        {
            plain = new byte[padded];
            value.CopyTo(plain, 0);
        }
        using var aes = Create(password);
        return Convert.ToBase64String(aes.EncryptCbc(plain, IV(), PaddingMode.None));
    }

    /// <summary>Enciphers <paramref name="value"/> into <paramref name="base64"/> as Base64 text in UTF-8
    /// (the same text as <see cref="Encrypt(byte[], string)"/>), through buffers kept between calls.</summary>
    public static void EncryptToUtf8(ReadOnlySpan<byte> value, string password, ArrayBufferWriter<byte> base64)
    {
        int padded = (value.Length + BlockBytes - 1) / BlockBytes * BlockBytes;
        if (s_plain.Length < padded) s_plain = new byte[Math.Max(padded, s_plain.Length * 2)];
        if (s_encrypted.Length < padded) s_encrypted = new byte[s_plain.Length];
        value.CopyTo(s_plain);
        s_plain.AsSpan(value.Length, padded - value.Length).Clear();
        var cipher = Cipher(password);
        int written = cipher.EncryptCbc(s_plain.AsSpan(0, padded), IVBytes(), s_encrypted, PaddingMode.None);
        var text = base64.GetSpan(Base64.GetMaxEncodedToUtf8Length(written));
        Base64.EncodeToUtf8(s_encrypted.AsSpan(0, written), text, out _, out int length);
        base64.Advance(length);
    }

    /// <summary>Deciphers Base64 text; throws <see cref="SaveFormatException"/> when it is not Base64
    /// or not a whole number of cipher blocks.</summary>
    public static string Decrypt(string value, string password)
    {
        byte[] cipher;
        try { cipher = Convert.FromBase64String(value); }
        catch (FormatException e) { throw new SaveFormatException($"The progress file is not Base64 text: {e.Message}", e); }
        if (cipher.Length % BlockBytes != 0)
            throw new SaveFormatException($"The progress file's cipher text is {cipher.Length} bytes, not a multiple of {BlockBytes}.");
        using var aes = Create(password);
        var plain = aes.DecryptCbc(cipher, IV(), PaddingMode.None);
        return Encoding.UTF8.GetString(plain).TrimEnd('\0');
    }

    private static Aes Cipher(string password)
    {
        var key = Key(password);
        if (s_cipher == null || !ReferenceEquals(s_cipherKey, key))
        {
            s_cipher?.Dispose();
            s_cipher = Aes.Create();
            s_cipher.KeySize = KeyLength;
            s_cipher.Key = key;
            s_cipherKey = key;
        }
        return s_cipher;
    }

    private static ReadOnlySpan<byte> IVBytes()
    {
        var text = VIKey;
        if (!ReferenceEquals(text, s_ivText)) { s_iv = Encoding.UTF8.GetBytes(text); s_ivText = text; }
        return s_iv;
    }

    private static Aes Create(string password)
    {
        var aes = Aes.Create();
        aes.KeySize = KeyLength;
        aes.Key = Key(password);
        return aes;
    }

    // Deriving costs 1000 hashes; every save uses the same phrase, so the last key is kept.
    private static byte[] Key(string password)
    {
        var salt = SaltKey;
        if (s_lastKey is { } k && k.Password == password && k.Salt == salt) return k.Key;
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Encoding.UTF8.GetBytes(salt), Iterations, HashAlgorithmName.SHA1, KeyLength / 8);
        s_lastKey = (password, salt, key);
        return key;
    }

    private static byte[] IV() => Encoding.UTF8.GetBytes(VIKey);
}
