namespace Quellary.Game.Flow;

public sealed partial class GameManager
{
    /// <summary>The store address of this application's details page, followed by the package identifier.</summary>
    public const string StoreDetailsAddress = "https://play.google.com/store/apps/details?id=";

    /// <summary>The maker's page in the app store.</summary>
    public string MoreGamesURL { get; set; } = "https://play.google.com/store/apps/developer?id=Quellary+Games";

    public void OpenMoreGamesLink() => OpenLink(MoreGamesURL);

    public void OpenRateLink() => OpenLink(StoreDetailsAddress + Engine.Application.PackageIdentifier);

    private void OpenLink(string address)
    {
        if (!Engine.Application.OpenUrl(address))
        {
            Log.Warning($"Could not open {address}");
        }
    }
}
