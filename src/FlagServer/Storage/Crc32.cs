namespace Tervalor.FlagServer.Storage;

/// <summary>
/// The CRC-32 of gzip (reflected polynomial 0xEDB88320), with the combination of two checksums, so that a list made
/// of separately compressed pieces gets its gzip trailer without reading the whole list again.
/// </summary>
internal static class Crc32
{
    private const uint Polynomial = 0xEDB88320;

    private static readonly uint[] Table = BuildTable();

    // PowersOfX[k] = x^(2^k) modulo the polynomial, in the reflected bit order of the checksum.
    private static readonly uint[] PowersOfX = BuildPowers();

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFF;
        foreach (var b in data)
            crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    /// <summary>The checksum of A followed by B, from the checksums of A and B and the length of B.</summary>
    public static uint Combine(uint crcA, uint crcB, long lengthB)
    {
        if (lengthB <= 0)
            return crcA;
        // Appending n bytes multiplies A's remainder by x^(8n); B's own checksum adds on top.
        return Multiply(PowerOfX(lengthB * 8), crcA) ^ crcB;
    }

    // x^n modulo the polynomial, from the squares x^(2^k).
    private static uint PowerOfX(long n)
    {
        var result = 1u << 31; // the polynomial "1" in reflected order
        for (var k = 0; n != 0; k++, n >>= 1)
        {
            if ((n & 1) != 0)
                result = Multiply(PowersOfX[k % 32], result);
        }
        return result;
    }

    // Product of two polynomials modulo the CRC polynomial, both in reflected bit order.
    private static uint Multiply(uint a, uint b)
    {
        uint product = 0;
        for (var bit = 1u << 31; bit != 0; bit >>= 1)
        {
            if ((a & bit) != 0)
                product ^= b;
            b = (b & 1) != 0 ? (b >> 1) ^ Polynomial : b >> 1;
        }
        return product;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? (c >> 1) ^ Polynomial : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint[] BuildPowers()
    {
        var powers = new uint[32];
        powers[0] = 1u << 30; // x^1
        for (var k = 1; k < 32; k++)
            powers[k] = Multiply(powers[k - 1], powers[k - 1]);
        return powers;
    }
}
