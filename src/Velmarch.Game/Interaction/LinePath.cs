using System.Numerics;

namespace Velmarch.Game.Interaction;

/// <summary>
/// The tiles of a drawn line, from the press tile to the pointer tile, both included: straight when
/// the two share a row or column, else an L whose first leg runs along the axis the drag first took
/// and whose second leg starts on the corner tile. A track (straight only) runs from the press tile
/// up to the tile before the pointer's; its caller keeps every third tile.
/// </summary>
public static class LinePath
{
    /// <summary>One tile of a line: where it stands (y = 0) and the heading its piece faces.</summary>
    public readonly record struct Tile(Vector3 Position, float Heading);

    /// <summary>The heading of a step along x or z: +z is 0, +x is 90, -x is -90, -z is -180.</summary>
    public static float HeadingOf(Vector3 step) =>
        step.X > 0f ? 90f : step.X < 0f ? -90f : step.Z < 0f ? -180f : 0f;

    /// <summary>
    /// Fills <paramref name="tiles"/> with the line from <paramref name="start"/> to <paramref name="end"/>
    /// (whole coordinates) and returns the index of the second leg's first tile, or the tile count for a
    /// straight line. <paramref name="firstAlongX"/> picks the first leg's axis of an L.
    /// </summary>
    public static int Build(Vector3 start, Vector3 end, bool firstAlongX, bool straightOnly, List<Tile> tiles)
    {
        ArgumentNullException.ThrowIfNull(tiles);
        tiles.Clear();
        var a = new Vector3(start.X, 0f, start.Z);
        var b = new Vector3(end.X, 0f, end.Z);
        var dx = (int)MathF.Abs(b.X - a.X);
        var dz = (int)MathF.Abs(b.Z - a.Z);
        var stepX = new Vector3(MathF.Sign(b.X - a.X), 0f, 0f);
        var stepZ = new Vector3(0f, 0f, MathF.Sign(b.Z - a.Z));
        if (straightOnly || dx == 0 || dz == 0)
        {
            // Along the longer axis; a single tile faces forward (+z). A track stops short of the
            // pointer tile, where the next piece of track (a curve, a station) goes.
            var alongX = dx >= dz;
            var step = alongX ? stepX : stepZ;
            var count = (alongX ? dx : dz) + (straightOnly ? 0 : 1);
            var heading = count == 1 ? 0f : HeadingOf(step);
            for (var i = 0; i < count; i++)
            {
                tiles.Add(new Tile(a + (step * i), heading));
            }
            return tiles.Count;
        }
        var (first, firstCount, second, secondCount) = firstAlongX ? (stepX, dx, stepZ, dz) : (stepZ, dz, stepX, dx);
        for (var i = 0; i < firstCount; i++)
        {
            tiles.Add(new Tile(a + (first * i), HeadingOf(first)));
        }
        var corner = a + (first * firstCount);
        var split = tiles.Count;
        for (var i = 0; i <= secondCount; i++)
        {
            tiles.Add(new Tile(corner + (second * i), HeadingOf(second)));
        }
        return split;
    }
}
