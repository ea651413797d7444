/*
 * Checks the Poisson disc sampler by its guarantees, not by fixed lists of points. Random regions
 * test spacing and bounds, one roomy region tests density, degenerate inputs must give an empty
 * list, and equal seeds must give equal lists. Each call gets its own seeded generator, except the
 * last, which falls back on GameRandom.Shared.
 */
using System.Numerics;
using Corvane.Utility;
using CsCheck;
using Palmstrike.Platform.Loop;

namespace Palmstrike.Tests.Studio.Utility;

public sealed class PoissonDiscSamplingTests
{
    [Fact]
    public void EveryPairIsAtLeastTheRadiusApart_AndEveryPointLiesInTheRegion_ForAnySizeAndRadius()
    {
        // Width and height may be 0, where an empty list passes. The seed is part of the sample,
        // so a failing case can be replayed.
        Gen.Select(Gen.Float[0f, 20f], Gen.Float[0f, 20f], Gen.Float[0.4f, 6f], Gen.Int[0, 100_000])
            .Sample(
                (width, height, radius, seed) =>
                {
                    var points = PoissonDiscSampling.GeneratePoints(radius, new Vector2(width, height), new GameRandom(seed));
                    var radiusSquared = radius * radius;
                    for (var i = 0; i < points.Count; i++)
                    {
                        var p = points[i];
                        // Written as a negated "inside" test so that a NaN coordinate, for which
                        // every comparison is false, also fails. The far edges are excluded.
                        if (!(p.X >= 0f && p.X < width && p.Y >= 0f && p.Y < height))
                        {
                            return false;
                        }

                        for (var j = i + 1; j < points.Count; j++)
                        {
                            // Squared distances avoid the root; a pair exactly one radius apart is
                            // allowed.
                            if (Vector2.DistanceSquared(p, points[j]) < radiusSquared)
                            {
                                return false;
                            }
                        }
                    }

                    return true;
                },
                iter: 150);
    }

    [Fact]
    public void ARegionWithRoom_IsFilledDensely_WithoutItsCentre()
    {
        var size = new Vector2(20, 10);
        var points = PoissonDiscSampling.GeneratePoints(1f, size, new GameRandom(5));

        Assert.DoesNotContain(size * 0.5f, points);

        // A disc of radius 1/2 around each point never overlaps another: at most about 1/0.907 of the
        // area is packed by them. Well-spread samples cover more than half that.
        var coveredShare = points.Count * MathF.PI * 0.25f / (size.X * size.Y);
        // For this area of 200 the bounds allow 102 to 230 points.
        Assert.InRange(coveredShare, 0.4f, 0.907f);
    }

    /// <summary>
    /// In the 1 by 1 region even opposite corners are only 1.41 apart, less than the radius of 2,
    /// and the list is empty rather than holding a single point. Zero or negative tries give an
    /// empty list too, not an exception.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 2f, 30)]
    [InlineData(0f, 10f, 1f, 30)]
    [InlineData(10f, 10f, 1f, 0)]
    [InlineData(10f, 10f, 1f, -3)]
    public void NoRoomOrNoTries_GivesAnEmptyList(float width, float height, float radius, int tries) =>
        Assert.Empty(PoissonDiscSampling.GeneratePoints(radius, new Vector2(width, height), new GameRandom(1), tries));

    [Fact]
    public void TheSameSeed_GivesTheSameList_AlsoThroughTheSharedGenerator()
    {
        var size = new Vector2(12, 7);
        var first = PoissonDiscSampling.GeneratePoints(0.8f, size, new GameRandom(42));
        Assert.Equal(first, PoissonDiscSampling.GeneratePoints(0.8f, size, new GameRandom(42)));
        Assert.NotEqual(first, PoissonDiscSampling.GeneratePoints(0.8f, size, new GameRandom(43)));

        // Without a generator argument the sampler draws from the shared one, so seeding that with
        // 42 must give the first list again.
        GameRandom.Shared.SetSeed(42);
        Assert.Equal(first, PoissonDiscSampling.GeneratePoints(0.8f, size));
    }
}
