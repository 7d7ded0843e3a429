namespace Gearfall.Game;

/// <summary>The card catalogue.</summary>
public sealed class PowerUpScripableObject
{
    public List<PowerUp> powerUps = new();

    /// <summary>The spawn-rate cards and the cards of the named weapons, in catalogue order; null when none applies.</summary>
    public List<PowerUp>? GetAllPowerUp(List<string> propsName)
    {
        var result = new List<PowerUp>();
        foreach (var powerUp in powerUps)
        {
            if (powerUp.propsName == PowerUp.SPAWN_RATE) result.Add(powerUp);
            foreach (var name in propsName)
                if (powerUp.propsName == name) result.Add(powerUp);
        }
        return result.Count == 0 ? null : result;
    }
}
