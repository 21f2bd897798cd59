using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Nokra.Engine.Storage;

/// <summary>A file of a store that cannot be read: damaged, foreign, from a newer version, or enciphered
/// with another password.</summary>
public class UnreadableStoreFileException(string reason) : Exception(reason);

/// <summary>An enciphered store file opened without any password.</summary>
public sealed class StorePasswordNeededException() : UnreadableStoreFileException("it is enciphered and was opened without its password");

/// <summary>
/// The contents of one store file: an optional value and named entries, each an integer or a text.
/// On disk it is one JSON object carrying the kind of file and its format version,
/// {"nokra":"save","format":1,"value":…,"tags":{…}}; an enciphered file keeps the same contents as
/// AES-256-GCM ciphertext, with the salt and work factor of its PBKDF2-SHA256 key beside them.
/// </summary>
public sealed class StoreContents
{
    public const int FormatVersion = 1;
    public const int KdfIterations = 100_000;
    /// <summary>The key-derivation costs a file may name: ours is 100,000 rounds; a tampered header asking for
    /// far more would make a load hang (10,000,000 rounds take seconds), one asking for far fewer is not ours.</summary>
    public const int MinKdfIterations = 10_000, MaxKdfIterations = 1_000_000;
    /// <summary>The salt lengths a file may carry (ours: 16 bytes).</summary>
    public const int MinSaltBytes = 16, MaxSaltBytes = 64;
    private const int SaltBytes = 16, NonceBytes = 12, TagBytes = 16, KeyBytes = 32;
    private static readonly byte[] Aad = Encoding.ASCII.GetBytes("nokra-store-1");

    public object? Value;
    public readonly Dictionary<string, object> Tags = new(StringComparer.Ordinal);

    public bool IsEmpty => Value == null && Tags.Count == 0;

    /// <summary>A copy (the values themselves are integers and texts, which never change).</summary>
    public StoreContents Clone()
    {
        var c = new StoreContents { Value = Value, IsEnciphered = IsEnciphered };
        foreach (var (k, v) in Tags) c.Tags[k] = v;
        return c;
    }

    /// <summary>The key and salt of an enciphered file, derived once and kept for its later writes.</summary>
    public sealed class Cipher
    {
        public required byte[] Salt { get; init; }
        public required int Iterations { get; init; }
        public required byte[] Key { get; init; }
        public required string Password { get; init; }

        public static Cipher New(string password)
        {
            var salt = StoreCrypto.RandomBytes(SaltBytes);
            return new Cipher { Salt = salt, Iterations = KdfIterations, Password = password, Key = Derive(password, salt, KdfIterations) };
        }

        public static byte[] Derive(string password, byte[] salt, int iterations)
        {
            Lazy<byte[]>? early = null;
            lock (AheadGate)
                if (ahead is { } a && a.Iterations == iterations && a.Password == password && a.Salt.AsSpan().SequenceEqual(salt))
                {
                    early = a.Key;
                    ahead = null;
                }
            if (early == null) return StoreCrypto.Pbkdf2Sha256(password, salt, iterations, KeyBytes);
            DerivedAhead++;
            // done on the spare core, or finished there, or (when that core has not begun) derived here
            return early.Value;
        }

        // one key derived ahead of its file's first read (the saved screen's, while the title shows): the
        // first derivation asking for the same password, salt and rounds takes it
        private static readonly object AheadGate = new();
        private static (string Password, byte[] Salt, int Iterations, Lazy<byte[]> Key)? ahead;

        /// <summary>How many derivations found their key derived ahead (for tests).</summary>
        internal static int DerivedAhead;

        internal static void DeriveAhead(string password, byte[] salt, int iterations)
        {
            var key = new Lazy<byte[]>(() => StoreCrypto.Pbkdf2Sha256(password, salt, iterations, KeyBytes), LazyThreadSafetyMode.ExecutionAndPublication);
            lock (AheadGate) ahead = (password, salt, iterations, key);
            _ = key.Value;
        }
    }

    /// <summary>Derives the key of an enciphered file's bytes with a password (on the calling thread), so that
    /// the file's first read finds it ready. Bytes that are not such a file, or name a cost out of range,
    /// are left to that read, which reports them.</summary>
    internal static void DeriveKeyAhead(byte[] bytes, string password)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("cipher", out var c) || c.ValueKind != JsonValueKind.String || c.GetString() != "aes-256-gcm"
                || !root.TryGetProperty("kdf", out var kdf) || kdf.ValueKind != JsonValueKind.String || kdf.GetString() != "pbkdf2-sha256"
                || !root.TryGetProperty("iterations", out var n) || !n.TryGetInt32(out var iterations)
                || !root.TryGetProperty("salt", out var s) || s.ValueKind != JsonValueKind.String || !s.TryGetBytesFromBase64(out var salt))
                return;
            if (iterations < MinKdfIterations || iterations > MaxKdfIterations || salt.Length < MinSaltBytes || salt.Length > MaxSaltBytes) return;
            Cipher.DeriveAhead(password, salt, iterations);
        }
        catch (JsonException) { }
    }

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // ---- writing ----

    public byte[] ToBytes(string kind, Cipher? cipher)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("nokra", kind);
            w.WriteNumber("format", FormatVersion);
            if (cipher == null) WriteContents(w);
            else
            {
                var plain = ContentsJson();
                var nonce = StoreCrypto.RandomBytes(NonceBytes);
                var data = new byte[plain.Length];
                var tag = new byte[TagBytes];
                StoreCrypto.AesGcmEncrypt(cipher.Key, nonce, plain, data, tag, Aad);
                w.WriteString("cipher", "aes-256-gcm");
                w.WriteString("kdf", "pbkdf2-sha256");
                w.WriteNumber("iterations", cipher.Iterations);
                w.WriteBase64String("salt", cipher.Salt);
                w.WriteBase64String("nonce", nonce);
                w.WriteBase64String("tag", tag);
                w.WriteBase64String("data", data);
            }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private byte[] ContentsJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            WriteContents(w);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void WriteContents(Utf8JsonWriter w)
    {
        if (Value != null) { w.WritePropertyName("value"); WriteValue(w, Value); }
        w.WriteStartObject("tags");
        foreach (var (k, v) in Tags) { w.WritePropertyName(k); WriteValue(w, v); }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, object v)
    {
        if (v is int i) w.WriteNumberValue(i);
        else w.WriteStringValue((string)v);
    }

    // ---- reading ----

    public bool IsEnciphered { get; private set; }

    /// <summary>
    /// Reads a file's bytes. An enciphered file needs a password; <paramref name="cipher"/> then holds its
    /// derived key for later writes. Reusing <paramref name="known"/> (same salt, work factor and password)
    /// skips the derivation.
    /// </summary>
    public static StoreContents FromBytes(byte[] bytes, string kind, string? password, Cipher? known, out Cipher? cipher)
    {
        cipher = null;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException) { throw new UnreadableStoreFileException("it is not a store file (damaged or cut short)"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("nokra", out var k) || k.ValueKind != JsonValueKind.String || k.GetString() != kind)
                throw new UnreadableStoreFileException("it is not a store file of this game");
            if (!root.TryGetProperty("format", out var f) || !f.TryGetInt32(out var format) || format < 1)
                throw new UnreadableStoreFileException("it has no format version");
            if (format > FormatVersion)
                throw new UnreadableStoreFileException($"it was written by a newer version of the game (format {format})");
            if (format != FormatVersion)
                throw new UnreadableStoreFileException($"its format version {format} is not one this game writes");

            if (!root.TryGetProperty("cipher", out var c))
            {
                var plain = new StoreContents();
                plain.ReadContents(root);
                return plain;
            }
            if (c.ValueKind != JsonValueKind.String || c.GetString() != "aes-256-gcm"
                || !root.TryGetProperty("kdf", out var kdf) || kdf.GetString() != "pbkdf2-sha256")
                throw new UnreadableStoreFileException("it is enciphered in a way this game does not know");
            if (password == null)
                throw new StorePasswordNeededException();
            byte[] salt, nonce, tag, data;
            int iterations;
            try
            {
                iterations = root.GetProperty("iterations").GetInt32();
                salt = root.GetProperty("salt").GetBytesFromBase64();
                nonce = root.GetProperty("nonce").GetBytesFromBase64();
                tag = root.GetProperty("tag").GetBytesFromBase64();
                data = root.GetProperty("data").GetBytesFromBase64();
            }
            catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException)
            {
                throw new UnreadableStoreFileException("its cipher fields are damaged");
            }
            // checked before any key is derived: a tampered header must not make a load hang
            if (iterations < MinKdfIterations || iterations > MaxKdfIterations)
                throw new UnreadableStoreFileException($"its key-derivation cost ({iterations} rounds) is out of range");
            if (salt.Length < MinSaltBytes || salt.Length > MaxSaltBytes || nonce.Length != NonceBytes || tag.Length != TagBytes)
                throw new UnreadableStoreFileException("its cipher fields are damaged");

            var key = known != null && known.Iterations == iterations && known.Password == password && known.Salt.AsSpan().SequenceEqual(salt)
                ? known.Key
                : Cipher.Derive(password, salt, iterations);
            var plainBytes = new byte[data.Length];
            // the tag is checked before anything is deciphered: a wrong password or a changed byte reads nothing
            if (!StoreCrypto.AesGcmDecrypt(key, nonce, data, tag, plainBytes, Aad))
                throw new UnreadableStoreFileException("its password is wrong or it is damaged");
            cipher = new Cipher { Salt = salt, Iterations = iterations, Key = key, Password = password };
            StoreContents result = new() { IsEnciphered = true };
            try
            {
                using var inner = JsonDocument.Parse(plainBytes);
                if (inner.RootElement.ValueKind != JsonValueKind.Object) throw new UnreadableStoreFileException("its contents are damaged");
                result.ReadContents(inner.RootElement);
            }
            catch (JsonException) { throw new UnreadableStoreFileException("its contents are damaged"); }
            return result;
        }
    }

    private void ReadContents(JsonElement e)
    {
        if (e.TryGetProperty("value", out var v)) Value = ReadValue(v);
        if (e.TryGetProperty("tags", out var tags))
        {
            if (tags.ValueKind != JsonValueKind.Object) throw new UnreadableStoreFileException("its entries are damaged");
            foreach (var p in tags.EnumerateObject()) Tags[p.Name] = ReadValue(p.Value);
        }
    }

    private static object ReadValue(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number when v.TryGetInt32(out var i) => i,
        JsonValueKind.String => v.GetString()!,
        _ => throw new UnreadableStoreFileException("it holds a value that is neither an integer nor a text"),
    };
}
