namespace Velmarch.Game.World;

/// <summary>
/// Where a clicked purchase marker offers its parcel. The world knows nothing of boxes or money rules:
/// the interface above subscribes and asks the player.
/// </summary>
public sealed class BuyParcelOffers
{
    public event Action<BuyParcel>? Offered;

    public void Offer(BuyParcel marker)
    {
        ArgumentNullException.ThrowIfNull(marker);
        Offered?.Invoke(marker);
    }
}
