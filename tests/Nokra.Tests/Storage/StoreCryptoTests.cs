/*
 * Checks the hash, the key derivation and the cipher from the bottom up, then the enciphered file
 * format built on them. Files made by SystemWrittenFile go through StoreContents.FromBytes, and
 * bytes from ToBytes are deciphered with the platform's AesGcm, so neither side is tested just
 * against itself. The final test covers keys derived before a read, first on raw bytes and then
 * through a store in a StoreFolder. Most inputs come from a Random with a fixed seed, so a failing
 * case comes back on the next run.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Nokra.Engine.Storage;
using Nokra.Game.Core;
using Xunit;

namespace Nokra.Tests.Storage;

/// <summary>
/// The store's own SHA-256, PBKDF2-HMAC-SHA256 and AES-256-GCM against the published test vectors and
/// against the system's cryptographic library (which the game no longer loads, but which wrote the
/// enciphered files of earlier versions): same bytes both ways, a changed byte anywhere refused.
/// </summary>
public class StoreCryptoTests
{
    /// <summary>
    /// Takes out spaces before converting; an odd number of digits throws.
    /// </summary>
    private static byte[] Hex(string s) => Convert.FromHexString(s.Replace(" ", ""));

    /// <summary>
    /// The 56-character message matters most: with the padding byte and the 8-byte length it needs
    /// 65 bytes, one more than a block, so the padding spills into a second block.
    /// </summary>
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    [InlineData("abcdefghbcdefghicdefghijdefghijkefghijklfghijklmghijklmnhijklmnoijklmnopjklmnopqklmnopqrlmnopqrsmnopqrstnopqrstu",
                "cf5b16a778af8380036ce59e7b0492370b249b11e8f07a51afac45037afee9d1")]
    public void Sha256_gives_the_published_digests(string text, string digest)
        => Assert.Equal(digest, Convert.ToHexStringLower(StoreCrypto.Sha256(Encoding.ASCII.GetBytes(text))));

    /// <summary>
    /// A million bytes are exactly 15625 blocks of 64, so the padding fills a last block alone.
    /// Lengths 0 to 300 then pass each edge where the padding starts to need another block, such as
    /// 55 to 56 and 119 to 120.
    /// </summary>
    [Fact]
    public void Sha256_matches_the_system_at_every_length_across_the_block_and_padding_edges()
    {
        var rng = new Random(11);
        var million = new byte[1_000_000];
        Array.Fill(million, (byte)'a');
        Assert.Equal("cdc76e5c9914fb9281a1c7e284d73e67f1809a48a497200e046d39ccc7112cd0", Convert.ToHexStringLower(StoreCrypto.Sha256(million)));
        for (int length = 0; length <= 300; length++)
        {
            var data = new byte[length];
            rng.NextBytes(data);
            Assert.Equal(SHA256.HashData(data), StoreCrypto.Sha256(data));
        }
    }

    /// <summary>
    /// The expected text has 128 hex digits, so 64 bytes are asked for. That is two SHA-256
    /// outputs, which brings the block counter into play.
    /// </summary>
    [Theory]
    // RFC 7914's vectors for PBKDF2-HMAC-SHA256
    [InlineData("passwd", "salt", 1, "55ac04fee0006dd03e02d5e0a100474a5feaac4f271de5315675bb2b408129950ffe1b473486549f7c21751b385e6110df8917b746f7904f34eaf06d10044dca")]
    [InlineData("Password", "NaCl", 80000, "4ddcd8d6483c68a6971ac8a36587cbb093fd0641900ed3b566a884e151ceb594355c6c44dc206f3a3f80978717ad9f6e9e112aeb9ae4a54cfefdce21aad22c46")]
    public void Pbkdf2_gives_the_published_keys(string password, string salt, int iterations, string key)
        => Assert.Equal(key, Convert.ToHexStringLower(StoreCrypto.Pbkdf2Sha256(password, Encoding.ASCII.GetBytes(salt), iterations, key.Length / 2)));

    /// <summary>
    /// Lengths are picked around the 64-byte block. A 64-byte password is used as it is, while HMAC
    /// hashes one of 65 first; forty times 日 is 120 bytes in UTF-8, so counting characters would
    /// take the wrong branch. The 4-byte block number follows the salt, so 51 still fits with the
    /// padding and 52 does not.
    /// </summary>
    [Fact]
    public void Pbkdf2_matches_the_system_for_short_long_and_non_ascii_passwords_and_every_salt_length_allowed()
    {
        var rng = new Random(5);
        string[] passwords = { SaveKeys.NokraDataPassword, "", "x", "パスワード・ネコ", new string('p', 64), new string('q', 65), new string('日', 40) };
        foreach (var pw in passwords)
            foreach (var saltLength in new[] { 0, 16, 51, 52, 55, 56, 64 })
            {
                var salt = new byte[saltLength];
                rng.NextBytes(salt);
                // 33 and 70 end in a partial block: 70 is 32 + 32 + 6, and the rest of the third
                // output has to be dropped.
                foreach (var length in new[] { 32, 16, 33, 64, 70 })
                    Assert.Equal(Rfc2898DeriveBytes.Pbkdf2(pw, salt, 37, HashAlgorithmName.SHA256, length),
                                 StoreCrypto.Pbkdf2Sha256(pw, salt, 37, length));
            }
        // The loop uses 37 rounds to stay quick; this runs once at the cost real files use.
        var s = new byte[16];
        rng.NextBytes(s);
        Assert.Equal(Rfc2898DeriveBytes.Pbkdf2("wexlid", s, StoreContents.KdfIterations, HashAlgorithmName.SHA256, 32),
                     StoreCrypto.Pbkdf2Sha256("wexlid", s, StoreContents.KdfIterations, 32));
    }

    /// <summary>
    /// The cases cover no message at all, where only the tag can be wrong, then one whole block,
    /// four whole blocks, and 60 bytes with extra data, where both end in a partial block.
    /// </summary>
    [Theory]
    // the cipher's published test cases 13 to 16 (AES-256)
    [InlineData("0000000000000000000000000000000000000000000000000000000000000000", "000000000000000000000000", "", "", "", "530f8afbc74536b9a963b4f1c4cb738b")]
    [InlineData("0000000000000000000000000000000000000000000000000000000000000000", "000000000000000000000000", "00000000000000000000000000000000", "",
                "cea7403d4d606b6e074ec5d3baf39d18", "d0d1c8a799996bf0265b98b5d48ab919")]
    [InlineData("feffe9928665731c6d6a8f9467308308feffe9928665731c6d6a8f9467308308", "cafebabefacedbaddecaf888",
                "d9313225f88406e5a55909c5aff5269a86a7a9531534f7da2e4c303d8a318a721c3c0c95956809532fcf0e2449a6b525b16aedf5aa0de657ba637b391aafd255", "",
                "522dc1f099567d07f47f37a32a84427d643a8cdcbfe5c0c97598a2bd2555d1aa8cb08e48590dbb3da7b08b1056828838c5f61e6393ba7a0abcc9f662898015ad", "b094dac5d93471bdec1a502270e3cc6c")]
    [InlineData("feffe9928665731c6d6a8f9467308308feffe9928665731c6d6a8f9467308308", "cafebabefacedbaddecaf888",
                "d9313225f88406e5a55909c5aff5269a86a7a9531534f7da2e4c303d8a318a721c3c0c95956809532fcf0e2449a6b525b16aedf5aa0de657ba637b39", "feedfacedeadbeeffeedfacedeadbeefabaddad2",
                "522dc1f099567d07f47f37a32a84427d643a8cdcbfe5c0c97598a2bd2555d1aa8cb08e48590dbb3da7b08b1056828838c5f61e6393ba7a0abcc9f662", "76fc6ece0f4e1768cddf8853bb2d551b")]
    public void AesGcm_gives_the_published_ciphertexts_and_tags_and_reads_them_back(string key, string nonce, string plain, string aad, string cipher, string tag)
    {
        var p = Hex(plain);
        var c = new byte[p.Length];
        var t = new byte[16];
        StoreCrypto.AesGcmEncrypt(Hex(key), Hex(nonce), p, c, t, Hex(aad));
        Assert.Equal(cipher, Convert.ToHexStringLower(c));
        Assert.Equal(tag, Convert.ToHexStringLower(t));
        // Decrypts into a new buffer, so the plaintext compared cannot be left over from the
        // input.
        var back = new byte[c.Length];
        Assert.True(StoreCrypto.AesGcmDecrypt(Hex(key), Hex(nonce), c, t, back, Hex(aad)));
        Assert.Equal(p, back);
    }

    /// <summary>
    /// Lengths 0 to 69 pass each position in the 16-byte block several times, and the larger ones
    /// carry the counter beyond 255 blocks, up to 2501 for 40,001 bytes. Extra data of 13 bytes is
    /// as long as the "nokra-store-1" that store files use.
    /// </summary>
    [Fact]
    public void AesGcm_is_the_systems_both_ways_at_every_length_of_message_and_extra_data()
    {
        var rng = new Random(3);
        foreach (var length in Enumerable.Range(0, 70).Concat(new[] { 255, 256, 257, 1137, 4096, 40_001 }))
            foreach (var aadLength in new[] { 0, 13, 16, 31 })
            {
                byte[] key = new byte[32], nonce = new byte[12], plain = new byte[length], aad = new byte[aadLength];
                rng.NextBytes(key); rng.NextBytes(nonce); rng.NextBytes(plain); rng.NextBytes(aad);
                byte[] ours = new byte[length], ourTag = new byte[16], theirs = new byte[length], theirTag = new byte[16];
                StoreCrypto.AesGcmEncrypt(key, nonce, plain, ours, ourTag, aad);
                using (var aes = new AesGcm(key, 16)) aes.Encrypt(nonce, plain, theirs, theirTag, aad);
                Assert.Equal(theirs, ours);
                Assert.Equal(theirTag, ourTag);
                // what the system wrote we read, and the other way round
                var back = new byte[length];
                Assert.True(StoreCrypto.AesGcmDecrypt(key, nonce, theirs, theirTag, back, aad));
                Assert.Equal(plain, back);
                // AesGcm.Decrypt throws when the tag does not fit, so getting past this call
                // already means the system accepted our tag.
                using (var aes = new AesGcm(key, 16)) aes.Decrypt(nonce, ours, ourTag, back, aad);
                Assert.Equal(plain, back);
            }
    }

    /// <summary>
    /// Changes one input at a time and leaves the others intact, so each refusal can be put down to
    /// that input alone.
    /// </summary>
    [Fact]
    public void AesGcm_refuses_a_changed_bit_anywhere_or_another_key_and_writes_nothing()
    {
        var rng = new Random(8);
        byte[] key = new byte[32], nonce = new byte[12], plain = new byte[40], aad = Encoding.ASCII.GetBytes("nokra-store-1");
        rng.NextBytes(key); rng.NextBytes(nonce); rng.NextBytes(plain);
        byte[] c = new byte[40], tag = new byte[16];
        StoreCrypto.AesGcmEncrypt(key, nonce, plain, c, tag, aad);

        // The output starts as zeros and must still be zeros after the refusal. A version that
        // deciphered first and checked the tag later would return false but leave plaintext in the
        // caller's buffer.
        void Refused(byte[] k, byte[] n, byte[] ct, byte[] t, byte[] a)
        {
            var output = new byte[ct.Length];
            Assert.False(StoreCrypto.AesGcmDecrypt(k, n, ct, t, output, a));
            Assert.All(output, b => Assert.Equal(0, b));
        }
        // Works on a copy, as the originals are used again. Bit 13, for example, is byte 1 with
        // mask 1 << 5.
        byte[] Flip(byte[] b, int bit) { var copy = (byte[])b.Clone(); copy[bit / 8] ^= (byte)(1 << (bit % 8)); return copy; }
        // Steps of 7, 5 and 3 share no factor with 8, so the loops reach each bit position within
        // a byte without trying all bits. The tag is short enough to try in full.
        for (int bit = 0; bit < c.Length * 8; bit += 7) Refused(key, nonce, Flip(c, bit), tag, aad);
        for (int bit = 0; bit < 128; bit++) Refused(key, nonce, c, Flip(tag, bit), aad);
        for (int bit = 0; bit < 96; bit += 5) Refused(key, Flip(nonce, bit), c, tag, aad);
        for (int bit = 0; bit < aad.Length * 8; bit += 3) Refused(key, nonce, c, tag, Flip(aad, bit));
        Refused(Flip(key, 200), nonce, c, tag, aad);
        // Shortened input must fail too: one byte less of ciphertext, then one less of extra data.
        Refused(key, nonce, c[..39], tag, aad);
        Refused(key, nonce, c, tag, aad[..12]);
    }

    /// <summary>
    /// 2000 draws of 16 bytes give 256,000 bits. Chance moves the share of ones by about 0.001, so
    /// the allowed 0.01 either way is wide enough not to fail at random.
    /// </summary>
    [Fact]
    public void Random_bytes_differ_from_call_to_call_and_use_every_bit()
    {
        var seen = new HashSet<string>();
        int ones = 0, bits = 0;
        for (int i = 0; i < 2000; i++)
        {
            var b = StoreCrypto.RandomBytes(16);
            Assert.True(seen.Add(Convert.ToHexString(b)));
            foreach (var x in b) { ones += System.Numerics.BitOperations.PopCount(x); bits += 8; }
        }
        // a fixed version or variant mark left in would pull this well away from a half
        Assert.InRange(ones / (double)bits, 0.49, 0.51);
        // 37 is no multiple of 16, so the length must be met exactly and not rounded to whole
        // pieces.
        Assert.Equal(37, StoreCrypto.RandomBytes(37).Length);
    }

    /// <summary>An enciphered store file as the game wrote it through the system's library.</summary>
    private static byte[] SystemWrittenFile(string password, string contentsJson)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        var nonce = RandomNumberGenerator.GetBytes(12);
        // The header below states 100000 iterations as fixed text, and KdfIterations must agree
        // with it. If the constant changes alone, a reader going by the header derives another key
        // and refuses the file.
        var key = Rfc2898DeriveBytes.Pbkdf2(password, salt, StoreContents.KdfIterations, HashAlgorithmName.SHA256, 32);
        var plain = Encoding.UTF8.GetBytes(contentsJson);
        byte[] data = new byte[plain.Length], tag = new byte[16];
        // The extra data is not stored in the file but goes into the tag, so both sides must use
        // exactly this text.
        using (var aes = new AesGcm(key, 16)) aes.Encrypt(nonce, plain, data, tag, Encoding.ASCII.GetBytes("nokra-store-1"));
        return Encoding.UTF8.GetBytes(
            $"{{\"nokra\":\"save\",\"format\":1,\"cipher\":\"aes-256-gcm\",\"kdf\":\"pbkdf2-sha256\",\"iterations\":100000,\"salt\":\"{Convert.ToBase64String(salt)}\",\"nonce\":\"{Convert.ToBase64String(nonce)}\",\"tag\":\"{Convert.ToBase64String(tag)}\",\"data\":\"{Convert.ToBase64String(data)}\"}}\n");
    }

    /// <summary>
    /// Goes both ways: a file enciphered by the system is read by the store, then written by the
    /// store and deciphered by the system.
    /// </summary>
    [Fact]
    public void A_file_the_system_enciphered_is_read_and_one_written_now_is_what_the_system_reads()
    {
        var pw = SaveKeys.NokraDataPassword;
        var old = SystemWrittenFile(pw, "{\"value\":3,\"tags\":{\"dt_now\":\"画面「町」\",\"dt_bgmLoop\":1}}");
        // The cipher handed back holds the key for this file's salt, so the file can be written
        // again without a new derivation.
        var read = StoreContents.FromBytes(old, "save", pw, null, out var cipher);
        Assert.True(read.IsEnciphered);
        Assert.Equal(3, read.Value);
        Assert.Equal("画面「町」", read.Tags["dt_now"]);
        Assert.Equal(1, read.Tags["dt_bgmLoop"]);

        // written again with the key kept from the read, and once with a new salt: the system deciphers both
        foreach (var c in new[] { cipher!, StoreContents.Cipher.New(pw) })
        {
            var bytes = read.ToBytes("save", c);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            byte[] B(string name) => root.GetProperty(name).GetBytesFromBase64();
            // Salt and iterations are taken from the written header, so the header alone has to be
            // enough, with the password, to get the key back.
            var key = Rfc2898DeriveBytes.Pbkdf2(pw, B("salt"), root.GetProperty("iterations").GetInt32(), HashAlgorithmName.SHA256, 32);
            var data = B("data");
            var plain = new byte[data.Length];
            using (var aes = new AesGcm(key, 16)) aes.Decrypt(B("nonce"), data, B("tag"), plain, Encoding.ASCII.GetBytes("nokra-store-1"));
            // Compares the exact text and not just the values: the bare value comes before the
            // tags, the tags keep their order, and Japanese characters are not escaped.
            Assert.Equal("{\"value\":3,\"tags\":{\"dt_now\":\"画面「町」\",\"dt_bgmLoop\":1}}", Encoding.UTF8.GetString(plain));
        }
    }

    /// <summary>
    /// GCM fails in the same way for a wrong key and for altered data, so the message has to name
    /// both causes.
    /// </summary>
    [Fact]
    public void A_system_written_file_with_another_password_or_a_changed_byte_is_refused()
    {
        var old = SystemWrittenFile("right", "{\"tags\":{\"a\":1}}");
        var e = Assert.Throws<UnreadableStoreFileException>(() => StoreContents.FromBytes(old, "save", "wrong", null, out _));
        Assert.Contains("password is wrong", e.Message);
        var text = Encoding.UTF8.GetString(old);
        // Adding 8 skips the field name and opening quote to the first base64 character. It is
        // swapped for another valid one, so the base64 still decodes and the tag check has to do
        // the refusing.
        var at = text.IndexOf("\"data\":\"", StringComparison.Ordinal) + 8;
        var damaged = text[..at] + (text[at] == 'A' ? 'B' : 'A') + text[(at + 1)..];
        e = Assert.Throws<UnreadableStoreFileException>(() => StoreContents.FromBytes(Encoding.UTF8.GetBytes(damaged), "save", "right", null, out _));
        Assert.Contains("password is wrong or it is damaged", e.Message);
    }

    /// <summary>
    /// DerivedAhead goes up when a read takes a waiting key, not when one is derived. It belongs to
    /// the type and not to one store, so the test compares against the number found at the start.
    /// </summary>
    [Fact]
    public void A_key_derived_ahead_is_taken_by_the_first_read_and_only_for_its_own_file_and_password()
    {
        using var f = new StoreFolder();
        const string key = "vault?encrypt=true&password=right&tag=a";
        f.Store.Save("中身", key);
        var bytes = File.ReadAllBytes(f.PathOf("vault"));

        // the right password: the read finds the key ready and reads the file as before
        int before = StoreContents.Cipher.DerivedAhead;
        StoreContents.DeriveKeyAhead(bytes, "right");
        Assert.Equal("中身", StoreContents.FromBytes(bytes, "save", "right", null, out _).Tags["a"]);
        Assert.Equal(before + 1, StoreContents.Cipher.DerivedAhead);

        // a key derived ahead with another password is not this file's: the wrong one is still refused,
        // the right one still derived and read
        StoreContents.DeriveKeyAhead(bytes, "wrong");
        // The waiting key belongs to "wrong", so this read derives its own and the count stays at
        // one. The key is still waiting when the wrong password is tried next: that read takes it,
        // which makes two, and is refused all the same.
        Assert.Equal("中身", StoreContents.FromBytes(bytes, "save", "right", null, out _).Tags["a"]);
        Assert.Equal(before + 1, StoreContents.Cipher.DerivedAhead);
        Assert.Throws<UnreadableStoreFileException>(() => StoreContents.FromBytes(bytes, "save", "wrong", null, out _));
        Assert.Equal(before + 2, StoreContents.Cipher.DerivedAhead);

        // another file's key (another salt) is not taken either
        f.Store.Save(1, "other?encrypt=true&password=right");
        // Same password but another file, hence another salt. Taking this key for the vault would
        // make a correct password fail.
        StoreContents.DeriveKeyAhead(File.ReadAllBytes(f.PathOf("other")), "right");
        Assert.Equal("中身", StoreContents.FromBytes(bytes, "save", "right", null, out _).Tags["a"]);
        Assert.Equal(before + 2, StoreContents.Cipher.DerivedAhead);

        // what is not an enciphered file, or asks for a cost out of range, is left to the read
        foreach (var junk in new[] { "", "{", "[]", "{\"nokra\":\"save\",\"format\":1,\"tags\":{}}",
                                     Encoding.UTF8.GetString(bytes).Replace("\"iterations\":100000", "\"iterations\":900000000") })
            StoreContents.DeriveKeyAhead(Encoding.UTF8.GetBytes(junk), "right");

        // through the store, after a restart: the read of the file is what it was
        f.Reopen();
        // Deriving ahead is only a head start: a file that does not exist and a key without
        // encryption must pass without an exception or a warning, and the read gives the same
        // value as before.
        f.Store.DeriveKeyAhead(key);
        f.Store.DeriveKeyAhead("missing?encrypt=true&password=x");
        f.Store.DeriveKeyAhead("GOLD");
        Assert.Equal("中身", f.Store.Load<string>(key));
        Assert.DoesNotContain(f.Host.LogLines, l => l.level != Nokra.Engine.Host.LogLevel.Info);
    }
}
