namespace Velmarch.Game.Transport;

/// <summary>The roles the pieces of a drawn conveyor line get when it is confirmed.</summary>
public static class ConveyorRoles
{
    /// <summary>
    /// From each piece's placement result, in line order: refused pieces are <see cref="ConveyorPos.None"/>;
    /// the others are a run's Back, Middle or Front by which neighbours are placeable, or One alone.
    /// </summary>
    public static void ForLine(IReadOnlyList<bool> placeable, List<ConveyorPos> roles)
    {
        ArgumentNullException.ThrowIfNull(placeable);
        ArgumentNullException.ThrowIfNull(roles);
        roles.Clear();
        var n = placeable.Count;
        for (var k = 0; k < n; k++)
        {
            if (!placeable[k])
            {
                roles.Add(ConveyorPos.None);
            }
            else if (k == 0)
            {
                roles.Add(n >= 2 && placeable[1] ? ConveyorPos.Back : ConveyorPos.One);
            }
            else if (k == n - 1)
            {
                roles.Add(placeable[k - 1] ? ConveyorPos.Front : ConveyorPos.One);
            }
            else
            {
                var previous = placeable[k - 1];
                var next = placeable[k + 1];
                roles.Add((previous, next) switch
                {
                    (true, true) => ConveyorPos.Middle,
                    (true, false) => ConveyorPos.Front,
                    (false, true) => ConveyorPos.Back,
                    _ => ConveyorPos.One,
                });
            }
        }
    }

    /// <summary>
    /// Piece <paramref name="refused"/> could not be paid, so it and every later piece go: the piece
    /// before it becomes One when it was the first of the line, else Front.
    /// </summary>
    public static void CutAt(List<ConveyorPos> roles, int refused)
    {
        ArgumentNullException.ThrowIfNull(roles);
        if (refused <= 0 || refused > roles.Count)
        {
            return;
        }
        roles[refused - 1] = refused == 1 ? ConveyorPos.One : ConveyorPos.Front;
    }
}
