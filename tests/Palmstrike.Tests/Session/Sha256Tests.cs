using System.Security.Cryptography;
using Palmstrike.Session;

namespace Palmstrike.Tests.Session;

public sealed class Sha256Tests
{
    // Lengths about the padding's edges (55/56 bytes leave no room for the length in the last block) and
    // several blocks, fed whole and in uneven pieces.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 1)]
    [InlineData(55, 7)]
    [InlineData(56, 56)]
    [InlineData(63, 5)]
    [InlineData(64, 64)]
    [InlineData(65, 13)]
    [InlineData(119, 50)]
    [InlineData(120, 1)]
    [InlineData(1000, 333)]
    [InlineData(100_000, 4096)]
    public void TheDigest_IsTheStandardOne_HoweverTheBytesArrive(int length, int piece)
    {
        var data = new byte[length];
        new Random(length).NextBytes(data);
        var hash = new Sha256();
        for (var at = 0; at < length; at += piece)
        {
            hash.Append(data.AsSpan(at, Math.Min(piece, length - at)));
        }

        Assert.Equal(SHA256.HashData(data), hash.Finish());
    }
}
