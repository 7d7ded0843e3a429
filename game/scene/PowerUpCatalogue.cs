/*
 * Reads the card list from the power-up file and copies each usable entry into a PowerUp of the
 * catalogue asset, loading its pictures on the way. Cards keep the file's order, and a missing
 * picture costs a card only that picture.
 */
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The card catalogue as the power-up file lists it.</summary>
public sealed class PowerUpFile
{
    public List<PowerUpContent> PowerUps { get; set; } = new();
}

public sealed class PowerUpContent
{
    /// <summary>
    /// The text fields start as empty strings, so a key left out of the file reads as "" and is
    /// caught by the length checks in Read and Picture.
    /// </summary>
    public string PropsName { get; set; } = "";
    public string Type { get; set; } = "";
    public string UpgradeType { get; set; } = "";
    public string Title1 { get; set; } = "";
    public string Title2 { get; set; } = "";
    public string UpgradeImage { get; set; } = "";
    public string BoxImage { get; set; } = "";
}

/// <summary>Reads the power-up file into the catalogue asset; a missing or damaged file gives an empty catalogue (no offers).</summary>
public static class PowerUpCatalogue
{
    public const string POWER_UP_FILE = "powerups/powerups.json";

    public static PowerUpScripableObject Read()
    {
        var asset = new PowerUpScripableObject();
        var file = ContentFile.Read<PowerUpFile>(POWER_UP_FILE, "no card can be offered");
        if (file == null) return asset;
        foreach (var c in ContentFile.Present(file.PowerUps, $"Power-up file {POWER_UP_FILE}"))
        {
            // Only these two are required; a card with empty titles or upgrade type is still
            // added.
            if (c.PropsName.Length == 0 || c.Type.Length == 0)
            {
                Log.Error($"Power-up file {POWER_UP_FILE}: a card without a weapon or type is left out");
                continue;
            }
            // An empty box image is allowed and stays null without a log entry, while an empty
            // upgrade image goes through Picture and is logged.
            asset.powerUps.Add(new PowerUp
            {
                propsName = c.PropsName,
                type = c.Type,
                upgradeType = c.UpgradeType,
                title1 = c.Title1,
                title2 = c.Title2,
                upgradeImage = Picture(c.UpgradeImage, c),
                boxImage = c.BoxImage.Length == 0 ? null : Picture(c.BoxImage, c),
            });
        }
        return asset;
    }

    static Picture? Picture(string path, PowerUpContent card)
    {
        // Null for an empty path as well as for a failed load; both are logged with the card's
        // name.
        var picture = path.Length == 0 ? null : Resources.LoadPicture(path);
        if (picture == null) Log.Error($"Power-up {card.PropsName} {card.UpgradeType}: picture \"{path}\" is missing; the card shows none");
        return picture;
    }
}
