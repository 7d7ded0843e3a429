namespace Gearfall.Game;

/// <summary>The weapon stats table of the running level, keyed by weapon name.</summary>
public sealed class PropsProperties
{
    public List<PropsProperty> properties = new();

    public PropsProperty? GetPropsPropertyByPropsName(string name)
    {
        foreach (var property in properties)
            if (property.propsName == name) return property;
        return null;
    }

    public void SetProPertiesData(List<PropsProperty> properties) => this.properties = properties;
}
