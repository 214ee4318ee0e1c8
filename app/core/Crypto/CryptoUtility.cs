using System.Security.Cryptography;
using System.Text;

/// <summary>
/// Symmetric encryption with a password: AES-128 in ECB mode with PKCS#7 padding, the key being the MD5 digest of
/// the password's UTF-8 bytes (the format of the content build's encrypted files). Text is UTF-8; text forms of
/// cipher bytes are Base64.
/// </summary>
public static class CryptoUtility
{
    private const string RandomAlphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789#$%&*!";
    private static readonly Random Random = new(unchecked((int)DateTime.Now.Ticks));

    public static string EncryptStringToString(string toEncrypt, string password) =>
        Convert.ToBase64String(EncryptBytesToBytes(Encoding.UTF8.GetBytes(toEncrypt), password));

    public static string EncryptBytesToString(byte[] toEncryptArray, string password) =>
        Convert.ToBase64String(EncryptBytesToBytes(toEncryptArray, password));

    public static byte[] EncryptBytesToBytes(byte[] toEncryptArray, string password)
    {
        ArgumentNullException.ThrowIfNull(toEncryptArray);
        using var aes = CreateCipher(password);
        return aes.EncryptEcb(toEncryptArray, PaddingMode.PKCS7);
    }

    /// <summary>Writes the cipher bytes of the whole input file to the output file (replaced atomically).</summary>
    public static void EncryptFileToFile(string filepathInput, string filepathOutput, string password)
    {
        var plain = File.ReadAllBytes(filepathInput);
        Wumblet.Engine.AtomicFile.WriteAllBytes(filepathOutput, EncryptBytesToBytes(plain, password));
    }

    /// <summary>Fails with <see cref="FormatException"/> on text that is not Base64, or <see cref="CryptographicException"/>.</summary>
    public static string DecryptStringToString(string toDecrypt, string password) =>
        Encoding.UTF8.GetString(DecryptBytesToBytes(Convert.FromBase64String(toDecrypt), password));

    public static string DecryptBytesToString(byte[] toDecryptArray, string password) =>
        Encoding.UTF8.GetString(DecryptBytesToBytes(toDecryptArray, password));

    /// <summary>Fails with <see cref="CryptographicException"/> on a wrong password or corrupt bytes (padding check).</summary>
    public static byte[] DecryptBytesToBytes(byte[] toDecryptArray, string password)
    {
        ArgumentNullException.ThrowIfNull(toDecryptArray);
        using var aes = CreateCipher(password);
        return aes.DecryptEcb(toDecryptArray, PaddingMode.PKCS7);
    }

    /// <summary>Writes the decrypted bytes of the whole input file to the output file (replaced atomically).</summary>
    public static void DecryptFileToFile(string filepathInput, string filepathOutput, string password)
    {
        var cipher = File.ReadAllBytes(filepathInput);
        Wumblet.Engine.AtomicFile.WriteAllBytes(filepathOutput, DecryptBytesToBytes(cipher, password));
    }

    /// <summary><paramref name="length"/> characters drawn uniformly from a-z, A-Z, 0-9 and # $ % &amp; * !.</summary>
    public static string RandomString(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var chars = new char[length];
        lock (Random)
            for (int i = 0; i < length; i++) chars[i] = RandomAlphabet[Random.Next(RandomAlphabet.Length)];
        return new string(chars);
    }

    /// <summary>
    /// The content build's digest text of an asset: its MD5 digest read as text in the default encoding, followed by
    /// the same of "{file name without extension}.meta" in the working folder when that file exists.
    /// </summary>
    public static string ComputeHashForAsset(string assetPath)
    {
        var text = DigestText(assetPath);
        var meta = Path.Combine(Directory.GetCurrentDirectory(), Path.GetFileNameWithoutExtension(assetPath) + ".meta");
        if (File.Exists(meta)) text += DigestText(meta);
        return text;
    }

    /// <summary>The 16-byte key: the MD5 digest of the password's UTF-8 bytes.</summary>
    public static byte[] KeyOf(string password)
    {
        ArgumentNullException.ThrowIfNull(password);
        return MD5.HashData(Encoding.UTF8.GetBytes(password));
    }

    private static Aes CreateCipher(string password)
    {
        var aes = Aes.Create();
        aes.Key = KeyOf(password);
        return aes;
    }

    private static string DigestText(string path) => Encoding.Default.GetString(MD5.HashData(File.ReadAllBytes(path)));
}
