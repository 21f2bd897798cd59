/*
 * Hashes data, turns a password into a key, seals and opens messages with that key, and draws
 * random bytes for salts and nonces. The hashing half rests on Compress, which takes one block:
 * HashFrom feeds it whole messages, starting from InitialState for a plain hash or, in
 * Pbkdf2Sha256, from states that have already taken the padded password. The cipher half rests on
 * EncryptBlock and the round keys from ExpandKey: Ctr makes a keystream of it, Tag the check
 * value, and the two public GCM methods set their order. Calls share only tables that are built
 * once and then read, so none depends on an earlier one.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;

namespace Nokra.Engine.Storage;

/// <summary>
/// The few cipher pieces the store files need, in plain code: SHA-256 (the journal's checksum and the key
/// derivation), PBKDF2-HMAC-SHA256 and AES-256-GCM, byte for byte what the system's cryptographic library
/// computes for them (the tests compare both, and the published test vectors). The game needs nothing
/// else of such a library, and the system's one costs some 5 MiB of memory for the whole run once loaded.
/// The one enciphered file's password ships with the game: the cipher keeps the adventure's screen from
/// being edited by hand, it guards no secret, so the table-driven AES here (not constant-time) is enough.
/// </summary>
internal static class StoreCrypto
{
    // ---- SHA-256 ----

    public const int Sha256Bytes = 32;
    /// <summary>
    /// Both SHA-256's block and HMAC's key pad have this size, which is why one padded key fills
    /// exactly one Compress call.
    /// </summary>
    private const int BlockBytes = 64;

    /// <summary>
    /// The literal is read from constant data, so no array is made at each access. Compress indexes
    /// it by round number, so the order of the entries matters as much as their values.
    /// </summary>
    private static ReadOnlySpan<uint> K =>
    [
        0x428a2f98, 0x71374491, 0xb5c0fbcf, 0xe9b5dba5, 0x3956c25b, 0x59f111f1, 0x923f82a4, 0xab1c5ed5,
        0xd807aa98, 0x12835b01, 0x243185be, 0x550c7dc3, 0x72be5d74, 0x80deb1fe, 0x9bdc06a7, 0xc19bf174,
        0xe49b69c1, 0xefbe4786, 0x0fc19dc6, 0x240ca1cc, 0x2de92c6f, 0x4a7484aa, 0x5cb0a9dc, 0x76f988da,
        0x983e5152, 0xa831c66d, 0xb00327c8, 0xbf597fc7, 0xc6e00bf3, 0xd5a79147, 0x06ca6351, 0x14292967,
        0x27b70a85, 0x2e1b2138, 0x4d2c6dfc, 0x53380d13, 0x650a7354, 0x766a0abb, 0x81c2c92e, 0x92722c85,
        0xa2bfe8a1, 0xa81a664b, 0xc24b8b70, 0xc76c51a3, 0xd192e819, 0xd6990624, 0xf40e3585, 0x106aa070,
        0x19a4c116, 0x1e376c08, 0x2748774c, 0x34b0bcb5, 0x391c0cb3, 0x4ed8aa4a, 0x5b9cca4f, 0x682e6ff3,
        0x748f82ee, 0x78a5636f, 0x84c87814, 0x8cc70208, 0x90befffa, 0xa4506ceb, 0xbef9a3f7, 0xc67178f2,
    ];

    /// <summary>
    /// Shared by every hash, so it must not be written to: HashFrom and Pbkdf2Sha256 copy it into a
    /// span of their own before Compress changes that in place.
    /// </summary>
    private static readonly uint[] InitialState =
        { 0x6a09e667, 0xbb67ae85, 0x3c6ef372, 0xa54ff53a, 0x510e527f, 0x9b05688c, 0x1f83d9ab, 0x5be0cd19 };

    /// <summary>
    /// The two Small functions end in a plain shift, which drops bits, and the two Sigma functions
    /// in a third rotation, which keeps them. The Small ones stretch the message words, the Sigma
    /// ones mix the working words; exchanging them still compiles but changes every digest.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Small0(uint x) => BitOperations.RotateRight(x, 7) ^ BitOperations.RotateRight(x, 18) ^ (x >> 3);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Small1(uint y) => BitOperations.RotateRight(y, 17) ^ BitOperations.RotateRight(y, 19) ^ (y >> 10);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Sigma0(uint a) => BitOperations.RotateRight(a, 2) ^ BitOperations.RotateRight(a, 13) ^ BitOperations.RotateRight(a, 22);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Sigma1(uint e) => BitOperations.RotateRight(e, 6) ^ BitOperations.RotateRight(e, 11) ^ BitOperations.RotateRight(e, 25);

    /// <summary>One 64-byte block into the eight state words.</summary>
    [SkipLocalsInit]
    private static void Compress(Span<uint> state, ReadOnlySpan<byte> block)
    {
        Span<uint> words = stackalloc uint[16];
        // The first byte of each four is the highest, whatever the machine's own order: bytes 61
        // 62 63 80 become 0x61626380.
        for (int i = 0; i < 16; i++) words[i] = BinaryPrimitives.ReadUInt32BigEndian(block.Slice(i * 4, 4));
        // The span of words selects the overload below, so this is not a recursion.
        Compress(state, words);
    }

    /// <summary>One block, given as its sixteen big-endian words, into the eight state words. The 64 rounds
    /// are written out, each naming the working words in their turn, so that none is copied from round to
    /// round (the key derivation runs 200,000 of these).</summary>
    [SkipLocalsInit]
    private static void Compress(Span<uint> state, ReadOnlySpan<uint> block)
    {
        // With SkipLocalsInit this memory starts with arbitrary contents. That does no harm
        // because all 64 words are written before a round reads them: sixteen copied, the rest
        // computed. Working on a copy also leaves the caller's block unchanged, and Pbkdf2Sha256
        // relies on that to keep its fixed padding words.
        Span<uint> w = stackalloc uint[64];
        block[..16].CopyTo(w);
        // Each word needs those 2, 7, 15 and 16 places before it, so they must be filled in rising
        // order. The sums are meant to wrap at 32 bits.
        for (int i = 16; i < 64; i++) w[i] = w[i - 16] + Small0(w[i - 15]) + w[i - 7] + Small1(w[i - 2]);
        uint a = state[0], b = state[1], c = state[2], d = state[3], e = state[4], f = state[5], g = state[6], h = state[7], t;
        var k = K;
        // A round changes just two words: the one in d's place gains t, and the one in h's place
        // becomes the new first word. The next line therefore uses the same formula with every
        // name moved by one place. After eight lines the names are back where they started, and 64
        // rounds are eight such turns, so a to h line up with state[0] to state[7] again at the
        // end.
        t = h + Sigma1(e) + ((e & f) ^ (~e & g)) + k[0] + w[0]; d += t; h = t + Sigma0(a) + ((a & b) ^ (a & c) ^ (b & c));
        t = g + Sigma1(d) + ((d & e) ^ (~d & f)) + k[1] + w[1]; c += t; g = t + Sigma0(h) + ((h & a) ^ (h & b) ^ (a & b));
        t = f + Sigma1(c) + ((c & d) ^ (~c & e)) + k[2] + w[2]; b += t; f = t + Sigma0(g) + ((g & h) ^ (g & a) ^ (h & a));
        t = e + Sigma1(b) + ((b & c) ^ (~b & d)) + k[3] + w[3]; a += t; e = t + Sigma0(f) + ((f & g) ^ (f & h) ^ (g & h));
        t = d + Sigma1(a) + ((a & b) ^ (~a & c)) + k[4] + w[4]; h += t; d = t + Sigma0(e) + ((e & f) ^ (e & g) ^ (f & g));
        t = c + Sigma1(h) + ((h & a) ^ (~h & b)) + k[5] + w[5]; g += t; c = t + Sigma0(d) + ((d & e) ^ (d & f) ^ (e & f));
        t = b + Sigma1(g) + ((g & h) ^ (~g & a)) + k[6] + w[6]; f += t; b = t + Sigma0(c) + ((c & d) ^ (c & e) ^ (d & e));
        t = a + Sigma1(f) + ((f & g) ^ (~f & h)) + k[7] + w[7]; e += t; a = t + Sigma0(b) + ((b & c) ^ (b & d) ^ (c & d));
        t = h + Sigma1(e) + ((e & f) ^ (~e & g)) + k[8] + w[8]; d += t; h = t + Sigma0(a) + ((a & b) ^ (a & c) ^ (b & c));
        t = g + Sigma1(d) + ((d & e) ^ (~d & f)) + k[9] + w[9]; c += t; g = t + Sigma0(h) + ((h & a) ^ (h & b) ^ (a & b));
        t = f + Sigma1(c) + ((c & d) ^ (~c & e)) + k[10] + w[10]; b += t; f = t + Sigma0(g) + ((g & h) ^ (g & a) ^ (h & a));
        t = e + Sigma1(b) + ((b & c) ^ (~b & d)) + k[11] + w[11]; a += t; e = t + Sigma0(f) + ((f & g) ^ (f & h) ^ (g & h));
        t = d + Sigma1(a) + ((a & b) ^ (~a & c)) + k[12] + w[12]; h += t; d = t + Sigma0(e) + ((e & f) ^ (e & g) ^ (f & g));
        t = c + Sigma1(h) + ((h & a) ^ (~h & b)) + k[13] + w[13]; g += t; c = t + Sigma0(d) + ((d & e) ^ (d & f) ^ (e & f));
        t = b + Sigma1(g) + ((g & h) ^ (~g & a)) + k[14] + w[14]; f += t; b = t + Sigma0(c) + ((c & d) ^ (c & e) ^ (d & e));
        t = a + Sigma1(f) + ((f & g) ^ (~f & h)) + k[15] + w[15]; e += t; a = t + Sigma0(b) + ((b & c) ^ (b & d) ^ (c & d));
        t = h + Sigma1(e) + ((e & f) ^ (~e & g)) + k[16] + w[16]; d += t; h = t + Sigma0(a) + ((a & b) ^ (a & c) ^ (b & c));
        t = g + Sigma1(d) + ((d & e) ^ (~d & f)) + k[17] + w[17]; c += t; g = t + Sigma0(h) + ((h & a) ^ (h & b) ^ (a & b));
        t = f + Sigma1(c) + ((c & d) ^ (~c & e)) + k[18] + w[18]; b += t; f = t + Sigma0(g) + ((g & h) ^ (g & a) ^ (h & a));
        t = e + Sigma1(b) + ((b & c) ^ (~b & d)) + k[19] + w[19]; a += t; e = t + Sigma0(f) + ((f & g) ^ (f & h) ^ (g & h));
        t = d + Sigma1(a) + ((a & b) ^ (~a & c)) + k[20] + w[20]; h += t; d = t + Sigma0(e) + ((e & f) ^ (e & g) ^ (f & g));
        t = c + Sigma1(h) + ((h & a) ^ (~h & b)) + k[21] + w[21]; g += t; c = t + Sigma0(d) + ((d & e) ^ (d & f) ^ (e & f));
        t = b + Sigma1(g) + ((g & h) ^ (~g & a)) + k[22] + w[22]; f += t; b = t + Sigma0(c) + ((c & d) ^ (c & e) ^ (d & e));
        t = a + Sigma1(f) + ((f & g) ^ (~f & h)) + k[23] + w[23]; e += t; a = t + Sigma0(b) + ((b & c) ^ (b & d) ^ (c & d));
        t = h + Sigma1(e) + ((e & f) ^ (~e & g)) + k[24] + w[24]; d += t; h = t + Sigma0(a) + ((a & b) ^ (a & c) ^ (b & c));
        t = g + Sigma1(d) + ((d & e) ^ (~d & f)) + k[25] + w[25]; c += t; g = t + Sigma0(h) + ((h & a) ^ (h & b) ^ (a & b));
        t = f + Sigma1(c) + ((c & d) ^ (~c & e)) + k[26] + w[26]; b += t; f = t + Sigma0(g) + ((g & h) ^ (g & a) ^ (h & a));
        t = e + Sigma1(b) + ((b & c) ^ (~b & d)) + k[27] + w[27]; a += t; e = t + Sigma0(f) + ((f & g) ^ (f & h) ^ (g & h));
        t = d + Sigma1(a) + ((a & b) ^ (~a & c)) + k[28] + w[28]; h += t; d = t + Sigma0(e) + ((e & f) ^ (e & g) ^ (f & g));
        t = c + Sigma1(h) + ((h & a) ^ (~h & b)) + k[29] + w[29]; g += t; c = t + Sigma0(d) + ((d & e) ^ (d & f) ^ (e & f));
        t = b + Sigma1(g) + ((g & h) ^ (~g & a)) + k[30] + w[30]; f += t; b = t + Sigma0(c) + ((c & d) ^ (c & e) ^ (d & e));
        t = a + Sigma1(f) + ((f & g) ^ (~f & h)) + k[31] + w[31]; e += t; a = t + Sigma0(b) + ((b & c) ^ (b & d) ^ (c & d));
        t = h + Sigma1(e) + ((e & f) ^ (~e & g)) + k[32] + w[32]; d += t; h = t + Sigma0(a) + ((a & b) ^ (a & c) ^ (b & c));
        t = g + Sigma1(d) + ((d & e) ^ (~d & f)) + k[33] + w[33]; c += t; g = t + Sigma0(h) + ((h & a) ^ (h & b) ^ (a & b));
        t = f + Sigma1(c) + ((c & d) ^ (~c & e)) + k[34] + w[34]; b += t; f = t + Sigma0(g) + ((g & h) ^ (g & a) ^ (h & a));
        t = e + Sigma1(b) + ((b & c) ^ (~b & d)) + k[35] + w[35]; a += t; e = t + Sigma0(f) + ((f & g) ^ (f & h) ^ (g & h));
        t = d + Sigma1(a) + ((a & b) ^ (~a & c)) + k[36] + w[36]; h += t; d = t + Sigma0(e) + ((e & f) ^ (e & g) ^ (f & g));
        t = c + Sigma1(h) + ((h & a) ^ (~h & b)) + k[37] + w[37]; g += t; c = t + Sigma0(d) + ((d & e) ^ (d & f) ^ (e & f));
        t = b + Sigma1(g) + ((g & h) ^ (~g & a)) + k[38] + w[38]; f += t; b = t + Sigma0(c) + ((c & d) ^ (c & e) ^ (d & e));
        t = a + Sigma1(f) + ((f & g) ^ (~f & h)) + k[39] + w[39]; e += t; a = t + Sigma0(b) + ((b & c) ^ (b & d) ^ (c & d));
        t = h + Sigma1(e) + ((e & f) ^ (~e & g)) + k[40] + w[40]; d += t; h = t + Sigma0(a) + ((a & b) ^ (a & c) ^ (b & c));
        t = g + Sigma1(d) + ((d & e) ^ (~d & f)) + k[41] + w[41]; c += t; g = t + Sigma0(h) + ((h & a) ^ (h & b) ^ (a & b));
        t = f + Sigma1(c) + ((c & d) ^ (~c & e)) + k[42] + w[42]; b += t; f = t + Sigma0(g) + ((g & h) ^ (g & a) ^ (h & a));
        t = e + Sigma1(b) + ((b & c) ^ (~b & d)) + k[43] + w[43]; a += t; e = t + Sigma0(f) + ((f & g) ^ (f & h) ^ (g & h));
        t = d + Sigma1(a) + ((a & b) ^ (~a & c)) + k[44] + w[44]; h += t; d = t + Sigma0(e) + ((e & f) ^ (e & g) ^ (f & g));
        t = c + Sigma1(h) + ((h & a) ^ (~h & b)) + k[45] + w[45]; g += t; c = t + Sigma0(d) + ((d & e) ^ (d & f) ^ (e & f));
        t = b + Sigma1(g) + ((g & h) ^ (~g & a)) + k[46] + w[46]; f += t; b = t + Sigma0(c) + ((c & d) ^ (c & e) ^ (d & e));
        t = a + Sigma1(f) + ((f & g) ^ (~f & h)) + k[47] + w[47]; e += t; a = t + Sigma0(b) + ((b & c) ^ (b & d) ^ (c & d));
        t = h + Sigma1(e) + ((e & f) ^ (~e & g)) + k[48] + w[48]; d += t; h = t + Sigma0(a) + ((a & b) ^ (a & c) ^ (b & c));
        t = g + Sigma1(d) + ((d & e) ^ (~d & f)) + k[49] + w[49]; c += t; g = t + Sigma0(h) + ((h & a) ^ (h & b) ^ (a & b));
        t = f + Sigma1(c) + ((c & d) ^ (~c & e)) + k[50] + w[50]; b += t; f = t + Sigma0(g) + ((g & h) ^ (g & a) ^ (h & a));
        t = e + Sigma1(b) + ((b & c) ^ (~b & d)) + k[51] + w[51]; a += t; e = t + Sigma0(f) + ((f & g) ^ (f & h) ^ (g & h));
        t = d + Sigma1(a) + ((a & b) ^ (~a & c)) + k[52] + w[52]; h += t; d = t + Sigma0(e) + ((e & f) ^ (e & g) ^ (f & g));
        t = c + Sigma1(h) + ((h & a) ^ (~h & b)) + k[53] + w[53]; g += t; c = t + Sigma0(d) + ((d & e) ^ (d & f) ^ (e & f));
        t = b + Sigma1(g) + ((g & h) ^ (~g & a)) + k[54] + w[54]; f += t; b = t + Sigma0(c) + ((c & d) ^ (c & e) ^ (d & e));
        t = a + Sigma1(f) + ((f & g) ^ (~f & h)) + k[55] + w[55]; e += t; a = t + Sigma0(b) + ((b & c) ^ (b & d) ^ (c & d));
        t = h + Sigma1(e) + ((e & f) ^ (~e & g)) + k[56] + w[56]; d += t; h = t + Sigma0(a) + ((a & b) ^ (a & c) ^ (b & c));
        t = g + Sigma1(d) + ((d & e) ^ (~d & f)) + k[57] + w[57]; c += t; g = t + Sigma0(h) + ((h & a) ^ (h & b) ^ (a & b));
        t = f + Sigma1(c) + ((c & d) ^ (~c & e)) + k[58] + w[58]; b += t; f = t + Sigma0(g) + ((g & h) ^ (g & a) ^ (h & a));
        t = e + Sigma1(b) + ((b & c) ^ (~b & d)) + k[59] + w[59]; a += t; e = t + Sigma0(f) + ((f & g) ^ (f & h) ^ (g & h));
        t = d + Sigma1(a) + ((a & b) ^ (~a & c)) + k[60] + w[60]; h += t; d = t + Sigma0(e) + ((e & f) ^ (e & g) ^ (f & g));
        t = c + Sigma1(h) + ((h & a) ^ (~h & b)) + k[61] + w[61]; g += t; c = t + Sigma0(d) + ((d & e) ^ (d & f) ^ (e & f));
        t = b + Sigma1(g) + ((g & h) ^ (~g & a)) + k[62] + w[62]; f += t; b = t + Sigma0(c) + ((c & d) ^ (c & e) ^ (d & e));
        t = a + Sigma1(f) + ((f & g) ^ (~f & h)) + k[63] + w[63]; e += t; a = t + Sigma0(b) + ((b & c) ^ (b & d) ^ (c & d));
        // The old state is added in, not replaced, so the result depends on all earlier blocks as
        // well as this one.
        state[0] += a; state[1] += b; state[2] += c; state[3] += d; state[4] += e; state[5] += f; state[6] += g; state[7] += h;
    }

    /// <summary>Hashes <paramref name="data"/> from <paramref name="start"/>, a state that has already taken
    /// <paramref name="before"/> bytes (whole blocks), and writes the 32-byte digest.</summary>
    private static void HashFrom(ReadOnlySpan<uint> start, long before, ReadOnlySpan<byte> data, Span<byte> digest)
    {
        // A copy, so that the caller's start state can serve again; Pbkdf2Sha256 hashes from the
        // same inner and outer states for each output block.
        Span<uint> state = stackalloc uint[8];
        start.CopyTo(state);
        // Taken before the loop shortens data. It includes the bytes already inside the start
        // state, because the length written at the end must cover the whole message.
        long total = before + data.Length;
        while (data.Length >= BlockBytes)
        {
            Compress(state, data[..BlockBytes]);
            data = data[BlockBytes..];
        }
        // the rest, the 0x80 marker and the length in bits: one block or two
        Span<byte> last = stackalloc byte[BlockBytes * 2];
        // The bytes between the marker and the length must be zero, and at most 63 bytes of data
        // are left to copy in.
        last.Clear();
        data.CopyTo(last);
        last[data.Length] = 0x80;
        // The marker takes one byte and the length eight, so up to 55 remaining bytes fit in one
        // block (55 + 9 = 64), while 56 need a second. Empty input still gives one block, holding
        // the marker and the length alone.
        int length = data.Length + 1 + 8 <= BlockBytes ? BlockBytes : BlockBytes * 2;
        BinaryPrimitives.WriteUInt64BigEndian(last.Slice(length - 8, 8), (ulong)total * 8);
        Compress(state, last[..BlockBytes]);
        if (length > BlockBytes) Compress(state, last.Slice(BlockBytes, BlockBytes));
        // Written only after all the data has been read, so digest may be the same memory as data,
        // as in the outer hash of Pbkdf2Sha256. Only the first 32 bytes are touched; a longer span
        // keeps the rest.
        for (int i = 0; i < 8; i++) BinaryPrimitives.WriteUInt32BigEndian(digest.Slice(i * 4, 4), state[i]);
    }

    public static byte[] Sha256(ReadOnlySpan<byte> data)
    {
        var digest = new byte[Sha256Bytes];
        HashFrom(InitialState, 0, data, digest);
        return digest;
    }

    // ---- PBKDF2-HMAC-SHA256 ----

    /// <summary>PBKDF2 with HMAC-SHA256 over the password's UTF-8 bytes, as the system's
    /// Rfc2898DeriveBytes.Pbkdf2 computes it.</summary>
    public static byte[] Pbkdf2Sha256(string password, ReadOnlySpan<byte> salt, int iterations, int length)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(length, 1);
        // the HMAC key: the password, or its hash when longer than a block, padded with zeros
        Span<byte> key = stackalloc byte[BlockBytes];
        key.Clear();
        var pw = Encoding.UTF8.GetBytes(password);
        // The limit counts UTF-8 bytes, not characters: 64 bytes are used as they are, 65 are
        // hashed. The hash fills 32 bytes of key and the cleared remainder serves as the zero
        // padding.
        if (pw.Length > BlockBytes) HashFrom(InitialState, 0, pw, key);
        else pw.CopyTo(key);
        // the states after the inner and the outer padded key, computed once for every round
        Span<uint> inner = stackalloc uint[8], outer = stackalloc uint[8];
        Span<byte> pad = stackalloc byte[BlockBytes];
        InitialState.CopyTo(inner);
        InitialState.CopyTo(outer);
        for (int i = 0; i < BlockBytes; i++) pad[i] = (byte)(key[i] ^ 0x36);
        // Each state has now taken exactly one block, so the hashes continued from it pass
        // BlockBytes as the count of bytes before. Both depend on the password alone, which saves
        // two of the four compressions an HMAC of a short message would need.
        Compress(inner, pad);
        for (int i = 0; i < BlockBytes; i++) pad[i] = (byte)(key[i] ^ 0x5c);
        Compress(outer, pad);

        var result = new byte[length];
        // Sized by the salt and placed on the stack, so salts have to be short: StoreContents
        // draws 16 bytes for a new file and accepts 16 to 64 from an existing one.
        Span<byte> first = stackalloc byte[salt.Length + 4];
        salt.CopyTo(first);
        // each later round hashes one 32-byte value: a single block, its padding and length fixed, kept
        // as words from round to round
        Span<uint> block = stackalloc uint[16];
        block.Clear();
        // Words 0 to 7 take the 32-byte value, so the end marker falls at the top of word 8. Words
        // 9 to 14 stay zero.
        block[8] = 0x80000000;
        // The length in bits of the padded key and the value together: (64 + 32) × 8 = 768. It
        // fits in the lower half of the 64-bit length, so word 14 remains zero.
        block[15] = (BlockBytes + Sha256Bytes) * 8;
        Span<uint> state = stackalloc uint[8], t = stackalloc uint[8];
        Span<byte> u = stackalloc byte[Sha256Bytes];
        // Each pass yields 32 bytes, and block numbers start at 1. A length of 32 takes one pass;
        // 40 takes two, and the second gives only its first 8 bytes. The cost therefore grows with
        // length as well as with iterations.
        for (int n = 1, done = 0; done < length; n++, done += Sha256Bytes)
        {
            BinaryPrimitives.WriteInt32BigEndian(first[salt.Length..], n);
            // The first round hashes salt and block number, whose length varies, so it goes
            // through HashFrom and its padding. Its result starts both the running XOR in t and
            // the words that the later rounds feed on.
            HashFrom(inner, BlockBytes, first, u);
            HashFrom(outer, BlockBytes, u, u);
            for (int i = 0; i < 8; i++) t[i] = block[i] = BinaryPrimitives.ReadUInt32BigEndian(u.Slice(i * 4, 4));
            for (int r = 1; r < iterations; r++)
            {
                // One HMAC in two compressions: the inner one over the previous value, the outer
                // one over the inner result. Each starts from a fresh copy of its saved state,
                // since Compress overwrites it. Copying state into block replaces words 0 to 7
                // only and leaves the padding alone.
                inner.CopyTo(state);
                Compress(state, block);
                state.CopyTo(block);
                outer.CopyTo(state);
                Compress(state, block);
                state.CopyTo(block);
                // The output is the XOR of all the rounds' values, not the last one, so no round
                // can be skipped.
                for (int i = 0; i < 8; i++) t[i] ^= state[i];
            }
            for (int i = 0; i < 8; i++) BinaryPrimitives.WriteUInt32BigEndian(u.Slice(i * 4, 4), t[i]);
            u[..Math.Min(Sha256Bytes, length - done)].CopyTo(result.AsSpan(done));
        }
        key.Clear();
        return result;
    }

    // ---- AES-256 ----

    private static readonly byte[] SBox = MakeSBox();
    /// <summary>
    /// Must stay below SBox: static fields are initialised in the order they are written, and
    /// MakeTable reads SBox, which would still be null if the two were exchanged.
    /// </summary>
    private static readonly uint[] T0 = MakeTable();
    private const int Rounds = 14;

    private static byte[] MakeSBox()
    {
        // the multiplicative inverse in GF(2^8), then the affine map
        var s = new byte[256];
        // p and q stay inverses of each other: p is multiplied by 3 and q divided by 3 at each
        // step. Powers of 3 pass through all 255 non-zero bytes before returning to 1, so each
        // gets its entry once. In the first step p becomes 3, q becomes 0xf6, and s[3] is 0x7b.
        byte p = 1, q = 1;
        do
        {
            p = (byte)(p ^ (p << 1) ^ ((p & 0x80) != 0 ? 0x1b : 0));          // p × 3
            q ^= (byte)(q << 1); q ^= (byte)(q << 2); q ^= (byte)(q << 4);     // q ÷ 3
            if ((q & 0x80) != 0) q ^= 0x09;
            s[p] = (byte)(q ^ RotL8(q, 1) ^ RotL8(q, 2) ^ RotL8(q, 3) ^ RotL8(q, 4) ^ 0x63);
        } while (p != 1);
        // Zero has no inverse and p never reaches it, so its entry is set by hand: the affine map
        // of 0, which leaves just the constant.
        s[0] = 0x63;
        return s;
    }

    private static byte RotL8(byte x, int n) => (byte)((x << n) | (x >> (8 - n)));
    /// <summary>
    /// Doubling in the AES field. When the top bit is shifted out, the cast drops it and 0x1b is
    /// folded in instead: 0x80 becomes 0x1b, while 0x40 simply becomes 0x80.
    /// </summary>
    private static byte Times2(byte x) => (byte)((x << 1) ^ ((x & 0x80) != 0 ? 0x1b : 0));

    /// <summary>SubBytes and MixColumns of one byte: the column (2s, s, s, 3s), first row lowest.</summary>
    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (int i = 0; i < 256; i++)
        {
            byte s = SBox[i], s2 = Times2(s), s3 = (byte)(s2 ^ s);
            // For i = 0, s is 0x63, s2 is 0xc6 and s3 is 0xa5, which gives 0xa56363c6. The columns
            // for the other three rows are this one rotated by 8, 16 or 24 bits, so EncryptBlock
            // rotates instead of keeping three more tables.
            t[i] = s2 | (uint)s << 8 | (uint)s << 16 | (uint)s3 << 24;
        }
        return t;
    }

    private static uint SubWord(uint w)
        => SBox[w & 0xff] | (uint)SBox[(w >> 8) & 0xff] << 8 | (uint)SBox[(w >> 16) & 0xff] << 16 | (uint)SBox[w >> 24] << 24;

    /// <summary>The round keys of a 32-byte key, each word with the first byte lowest.</summary>
    private static uint[] ExpandKey(ReadOnlySpan<byte> key)
    {
        if (key.Length != 32) throw new ArgumentException("an AES-256 key has 32 bytes", nameof(key));
        // Four words for the key mixed in before the first round and four for each of the 14
        // rounds: 60 in all.
        var w = new uint[4 * (Rounds + 1)];
        for (int i = 0; i < 8; i++) w[i] = BinaryPrimitives.ReadUInt32LittleEndian(key.Slice(i * 4, 4));
        uint rcon = 1;
        for (int i = 8; i < w.Length; i++)
        {
            uint x = w[i - 1];
            if (i % 8 == 0)
            {
                // With the first byte lowest, turning the word right by 8 bits moves its second
                // byte to the front, and rcon lands on that front byte. This happens at i = 8, 16
                // and so on to 56, with rcon going 1, 2, 4 up to 64.
                x = SubWord(BitOperations.RotateRight(x, 8)) ^ rcon;
                rcon = Times2((byte)rcon);
            }
            else if (i % 8 == 4) x = SubWord(x);
            // Each word builds on the one eight places back, so the first eight, the key itself,
            // have to be in place before the loop.
            w[i] = w[i - 8] ^ x;
        }
        return w;
    }

    /// <summary>Enciphers one 16-byte block.</summary>
    private static void EncryptBlock(uint[] rk, ReadOnlySpan<byte> input, Span<byte> output)
    {
        var t = T0;
        // The whole input is read before any output is written, so both may be the same span; Tag
        // enciphers h and j0 in place this way.
        uint s0 = BinaryPrimitives.ReadUInt32LittleEndian(input) ^ rk[0];
        uint s1 = BinaryPrimitives.ReadUInt32LittleEndian(input[4..]) ^ rk[1];
        uint s2 = BinaryPrimitives.ReadUInt32LittleEndian(input[8..]) ^ rk[2];
        uint s3 = BinaryPrimitives.ReadUInt32LittleEndian(input[12..]) ^ rk[3];
        // Runs rounds 1 to 13; the fourteenth follows the loop because it uses SBox directly.
        for (int r = 1; r < Rounds; r++)
        {
            // column c takes row 0 of column c, row 1 of c+1, row 2 of c+2, row 3 of c+3 (ShiftRows)
            uint n0 = t[s0 & 0xff] ^ BitOperations.RotateLeft(t[(s1 >> 8) & 0xff], 8) ^ BitOperations.RotateLeft(t[(s2 >> 16) & 0xff], 16) ^ BitOperations.RotateLeft(t[s3 >> 24], 24) ^ rk[4 * r];
            uint n1 = t[s1 & 0xff] ^ BitOperations.RotateLeft(t[(s2 >> 8) & 0xff], 8) ^ BitOperations.RotateLeft(t[(s3 >> 16) & 0xff], 16) ^ BitOperations.RotateLeft(t[s0 >> 24], 24) ^ rk[4 * r + 1];
            uint n2 = t[s2 & 0xff] ^ BitOperations.RotateLeft(t[(s3 >> 8) & 0xff], 8) ^ BitOperations.RotateLeft(t[(s0 >> 16) & 0xff], 16) ^ BitOperations.RotateLeft(t[s1 >> 24], 24) ^ rk[4 * r + 2];
            uint n3 = t[s3 & 0xff] ^ BitOperations.RotateLeft(t[(s0 >> 8) & 0xff], 8) ^ BitOperations.RotateLeft(t[(s1 >> 16) & 0xff], 16) ^ BitOperations.RotateLeft(t[s2 >> 24], 24) ^ rk[4 * r + 3];
            // The old words are replaced only once all four new ones exist, since each new word
            // draws on all four old ones.
            s0 = n0; s1 = n1; s2 = n2; s3 = n3;
        }
        // the last round has no MixColumns
        var s = SBox;
        // 4 × 14 = 56, so the last round uses words 56 to 59, the end of the expanded key.
        int last = 4 * Rounds;
        BinaryPrimitives.WriteUInt32LittleEndian(output, (s[s0 & 0xff] | (uint)s[(s1 >> 8) & 0xff] << 8 | (uint)s[(s2 >> 16) & 0xff] << 16 | (uint)s[s3 >> 24] << 24) ^ rk[last]);
        BinaryPrimitives.WriteUInt32LittleEndian(output[4..], (s[s1 & 0xff] | (uint)s[(s2 >> 8) & 0xff] << 8 | (uint)s[(s3 >> 16) & 0xff] << 16 | (uint)s[s0 >> 24] << 24) ^ rk[last + 1]);
        BinaryPrimitives.WriteUInt32LittleEndian(output[8..], (s[s2 & 0xff] | (uint)s[(s3 >> 8) & 0xff] << 8 | (uint)s[(s0 >> 16) & 0xff] << 16 | (uint)s[s1 >> 24] << 24) ^ rk[last + 2]);
        BinaryPrimitives.WriteUInt32LittleEndian(output[12..], (s[s3 & 0xff] | (uint)s[(s0 >> 8) & 0xff] << 8 | (uint)s[(s1 >> 16) & 0xff] << 16 | (uint)s[s2 >> 24] << 24) ^ rk[last + 3]);
    }

    // ---- GCM ----

    public const int NonceBytes = 12, TagBytes = 16;

    /// <summary>Multiplies x by h in GCM's field (bits taken first-highest, reduced by x^128 + x^7 + x^2 + x + 1).</summary>
    private static void GfMultiply(ref ulong xHi, ref ulong xLo, ulong hHi, ulong hLo)
    {
        ulong zHi = 0, zLo = 0, vHi = hHi, vLo = hLo;
        for (int i = 0; i < 128; i++)
        {
            // Walks x from its highest bit, which stands for the power 0, through xHi and then
            // xLo. At step i, v holds h times x^i and is added to z when the bit is set. An x with
            // only its top bit set is the field's one: z takes h at the first step and nothing
            // after.
            ulong bit = i < 64 ? (xHi >> (63 - i)) & 1 : (xLo >> (127 - i)) & 1;
            // All ones when the bit is 1, zero when it is 0, so the step is selected without a
            // branch.
            ulong mask = 0 - bit;
            zHi ^= vHi & mask; zLo ^= vLo & mask;
            // The lowest bit of v is the power 127, and the shift moves it to 128. It is folded
            // back as 1, x, x^2 and x^7, which in this bit order are the top bits 1110 0001, or
            // 0xe1.
            ulong carry = 0 - (vLo & 1);
            vLo = (vLo >> 1) | (vHi << 63);
            vHi = (vHi >> 1) ^ (0xe100000000000000UL & carry);
        }
        xHi = zHi; xLo = zLo;
    }

    private static void GhashAbsorb(ref ulong yHi, ref ulong yLo, ulong hHi, ulong hLo, ReadOnlySpan<byte> data)
    {
        Span<byte> block = stackalloc byte[16];
        for (int at = 0; at < data.Length; at += 16)
        {
            var part = data.Slice(at, Math.Min(16, data.Length - at));
            // A short last piece is filled up with zeros, so the next call starts on a block
            // boundary. The 13-byte extra data of StoreContents makes one block with three zeros;
            // empty data leaves y unchanged.
            block.Clear();
            part.CopyTo(block);
            yHi ^= BinaryPrimitives.ReadUInt64BigEndian(block);
            yLo ^= BinaryPrimitives.ReadUInt64BigEndian(block[8..]);
            GfMultiply(ref yHi, ref yLo, hHi, hLo);
        }
    }

    /// <summary>The tag of a GCM message: GHASH of the extra data and the ciphertext, masked by the first
    /// counter block's keystream.</summary>
    private static void Tag(uint[] rk, ReadOnlySpan<byte> nonce, ReadOnlySpan<byte> ciphertext, ReadOnlySpan<byte> aad, Span<byte> tag)
    {
        Span<byte> h = stackalloc byte[16];
        h.Clear();
        // The hash key is the enciphered all-zero block, so it depends on the cipher key alone.
        EncryptBlock(rk, h, h);
        ulong hHi = BinaryPrimitives.ReadUInt64BigEndian(h), hLo = BinaryPrimitives.ReadUInt64BigEndian(h[8..]);
        ulong yHi = 0, yLo = 0;
        // Extra data goes before ciphertext, each padded by itself. The final block then takes
        // both lengths in bits, so that messages differing only in trailing zeros get different
        // tags.
        GhashAbsorb(ref yHi, ref yLo, hHi, hLo, aad);
        GhashAbsorb(ref yHi, ref yLo, hHi, hLo, ciphertext);
        yHi ^= (ulong)aad.Length * 8;
        yLo ^= (ulong)ciphertext.Length * 8;
        GfMultiply(ref yHi, ref yLo, hHi, hLo);
        Span<byte> j0 = stackalloc byte[16];
        nonce.CopyTo(j0);
        // Counter 1 is kept for masking the tag, and Ctr starts at 2, so the tag's mask is never
        // also used on the data.
        BinaryPrimitives.WriteUInt32BigEndian(j0[12..], 1);
        EncryptBlock(rk, j0, j0);
        BinaryPrimitives.WriteUInt64BigEndian(tag, yHi ^ BinaryPrimitives.ReadUInt64BigEndian(j0));
        BinaryPrimitives.WriteUInt64BigEndian(tag[8..], yLo ^ BinaryPrimitives.ReadUInt64BigEndian(j0[8..]));
    }

    /// <summary>Counter mode from the second counter block: enciphers and deciphers alike.</summary>
    private static void Ctr(uint[] rk, ReadOnlySpan<byte> nonce, ReadOnlySpan<byte> input, Span<byte> output)
    {
        Span<byte> counter = stackalloc byte[16], stream = stackalloc byte[16];
        nonce.CopyTo(counter);
        uint n = 2;
        // Each block gets its own counter value in the last four bytes. 40 bytes use counters 2, 3
        // and 4, and only 8 bytes of the third keystream block.
        for (int at = 0; at < input.Length; at += 16, n++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(counter[12..], n);
            EncryptBlock(rk, counter, stream);
            int len = Math.Min(16, input.Length - at);
            for (int i = 0; i < len; i++) output[at + i] = (byte)(input[at + i] ^ stream[i]);
        }
    }

    /// <summary>
    /// Wrong sizes are the caller's error and throw, unlike a failed tag check, for which
    /// AesGcmDecrypt returns false. The lengths are settled here because Tag and Ctr index their
    /// spans without checking them.
    /// </summary>
    private static void CheckSizes(ReadOnlySpan<byte> nonce, int tagLength, int inLength, int outLength)
    {
        if (nonce.Length != NonceBytes) throw new ArgumentException("a GCM nonce here has 12 bytes", nameof(nonce));
        if (tagLength != TagBytes) throw new ArgumentException("a GCM tag here has 16 bytes");
        if (inLength != outLength) throw new ArgumentException("the output must be as long as the input");
    }

    /// <summary>AES-256-GCM: enciphers <paramref name="plaintext"/> into <paramref name="ciphertext"/> (as
    /// long) and writes the 16-byte tag that covers it and <paramref name="aad"/>.</summary>
    public static void AesGcmEncrypt(ReadOnlySpan<byte> key, ReadOnlySpan<byte> nonce, ReadOnlySpan<byte> plaintext,
                                     Span<byte> ciphertext, Span<byte> tag, ReadOnlySpan<byte> aad)
    {
        CheckSizes(nonce, tag.Length, plaintext.Length, ciphertext.Length);
        var rk = ExpandKey(key);
        // Has to come before Tag, which covers the finished ciphertext. A nonce must not be used
        // twice with the same key, since the keystream would repeat; StoreContents.ToBytes draws a
        // new one for each write.
        Ctr(rk, nonce, plaintext, ciphertext);
        Tag(rk, nonce, ciphertext, aad, tag);
        Array.Clear(rk);
    }

    /// <summary>AES-256-GCM: checks the tag first and deciphers only a message it vouches for; false (and
    /// nothing written) when the key is wrong or the message, its tag, nonce or extra data were changed.</summary>
    public static bool AesGcmDecrypt(ReadOnlySpan<byte> key, ReadOnlySpan<byte> nonce, ReadOnlySpan<byte> ciphertext,
                                     ReadOnlySpan<byte> tag, Span<byte> plaintext, ReadOnlySpan<byte> aad)
    {
        CheckSizes(nonce, tag.Length, ciphertext.Length, plaintext.Length);
        var rk = ExpandKey(key);
        try
        {
            Span<byte> expected = stackalloc byte[TagBytes];
            Tag(rk, nonce, ciphertext, aad, expected);
            int diff = 0;
            // Gathers the differences of all 16 bytes before deciding, so the comparison does not
            // stop at the first mismatch.
            for (int i = 0; i < TagBytes; i++) diff |= expected[i] ^ tag[i];
            if (diff != 0) return false;
            Ctr(rk, nonce, ciphertext, plaintext);
            return true;
        }
        finally { Array.Clear(rk); }
    }

    // ---- random bytes ----

    /// <summary>
    /// Unpredictable bytes for salts, nonces and temporary names. A new GUID is a version-4 UUID whose
    /// bits come from the system's cryptographic random source; of its 16 bytes, the two that carry the
    /// version and variant marks are skipped, so every byte kept is random.
    /// </summary>
    public static byte[] RandomBytes(int count)
    {
        var result = new byte[count];
        Span<byte> g = stackalloc byte[16];
        int filled = 0;
        while (filled < count)
        {
            // In this byte layout the version mark falls in byte 7 and the variant mark in byte 8,
            // the two skipped below. Each GUID therefore gives up to 14 bytes: a 12-byte nonce
            // takes one, a 16-byte salt two.
            Guid.NewGuid().TryWriteBytes(g);
            for (int i = 0; i < 16 && filled < count; i++)
                if (i != 7 && i != 8) result[filled++] = g[i];
        }
        return result;
    }
}
