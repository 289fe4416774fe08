namespace Orvio.Player;

/// <summary>The user's exchange orders, as the last visit to the order history left them. The account wipe empties it.</summary>
public sealed class CoreStoreUserOrderManager : BaseDatasManager<CoreStoreUserOrderManager, CoreStoreUserOrderDomain>
{
}
