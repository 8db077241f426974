namespace Velmarch.Game.Interaction.Commands;

/// <summary>
/// The answer to "may this happen now": allowed or refused with a reason the player can read, and
/// what it would cost (negative for a refund). Menus, tooltips, keys and clicks all show the same one.
/// </summary>
public readonly record struct CommandCheck(bool Allowed, string Reason, float Cost)
{
    public static CommandCheck Ok(float cost = 0f) => new(true, "", cost);

    public static CommandCheck Refused(string reason, float cost = 0f) => new(false, reason, cost);
}
