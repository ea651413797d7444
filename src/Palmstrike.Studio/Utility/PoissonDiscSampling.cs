using System.Numerics;
using Palmstrike.Platform.Loop;

namespace Corvane.Utility;

/// <summary>
/// Scatters points over [0, width) × [0, height) so that no two are closer than a radius, packed
/// about as densely as that allows. A background grid of cells whose diagonal is the radius keeps
/// each test to at most 5 × 5 cells, however many points there are.
/// </summary>
public static class PoissonDiscSampling
{
    /// <summary>Generates points with the shared generator (<see cref="GameRandom.Shared"/>).</summary>
    public static List<Vector2> GeneratePoints(float radius, Vector2 sampleRegionSize, int numSamplesBeforeRejection = 30) =>
        GeneratePoints(radius, sampleRegionSize, GameRandom.Shared, numSamplesBeforeRejection);

    /// <summary>
    /// Generates points with the given generator: the same seed and arguments give the same list.
    /// The region's centre seeds the search but is not itself a point.
    /// </summary>
    public static List<Vector2> GeneratePoints(float radius, Vector2 sampleRegionSize, GameRandom random, int numSamplesBeforeRejection = 30)
    {
        ArgumentNullException.ThrowIfNull(random);
        var cellSize = radius / 1.4142135f;
        var grid = new int[(int)MathF.Ceiling(sampleRegionSize.X / cellSize), (int)MathF.Ceiling(sampleRegionSize.Y / cellSize)];
        var points = new List<Vector2>();
        var spawnPoints = new List<Vector2> { sampleRegionSize * 0.5f };

        while (spawnPoints.Count > 0)
        {
            var spawnIndex = random.Range(0, spawnPoints.Count);
            var spawnCentre = spawnPoints[spawnIndex];
            var candidateAccepted = false;

            for (var i = 0; i < numSamplesBeforeRejection; i++)
            {
                var angle = random.Value * 3.1415927f * 2f;
                var direction = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
                var candidate = spawnCentre + (direction * random.Range(radius, radius + radius));
                if (IsValid(candidate, sampleRegionSize, cellSize, radius, points, grid))
                {
                    points.Add(candidate);
                    spawnPoints.Add(candidate);
                    grid[CellIndex(candidate.X, cellSize, grid.GetLength(0)), CellIndex(candidate.Y, cellSize, grid.GetLength(1))] = points.Count;
                    candidateAccepted = true;
                    break;
                }
            }

            if (!candidateAccepted)
            {
                spawnPoints.RemoveAt(spawnIndex);
            }
        }

        return points;
    }

    private static bool IsValid(Vector2 candidate, Vector2 sampleRegionSize, float cellSize, float radius, List<Vector2> points, int[,] grid)
    {
        // Written so that a not-a-number coordinate fails too.
        if (!(candidate.X >= 0f && candidate.X < sampleRegionSize.X && candidate.Y >= 0f && candidate.Y < sampleRegionSize.Y))
        {
            return false;
        }

        var columns = grid.GetLength(0);
        var rows = grid.GetLength(1);
        var cellX = CellIndex(candidate.X, cellSize, columns);
        var cellY = CellIndex(candidate.Y, cellSize, rows);
        var endX = Math.Min(cellX + 2, columns - 1);
        var endY = Math.Min(cellY + 2, rows - 1);
        var radiusSquared = radius * radius;
        for (var x = Math.Max(0, cellX - 2); x <= endX; x++)
        {
            for (var y = Math.Max(0, cellY - 2); y <= endY; y++)
            {
                var pointIndex = grid[x, y] - 1;
                if (pointIndex != -1 && Vector2.DistanceSquared(candidate, points[pointIndex]) < radiusSquared)
                {
                    return false;
                }
            }
        }

        return true;
    }

    // Just inside the far edge the division can round up to the cell count: keep to the last column or row.
    private static int CellIndex(float coordinate, float cellSize, int count) => Math.Min((int)(coordinate / cellSize), count - 1);
}
