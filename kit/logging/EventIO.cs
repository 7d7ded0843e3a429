namespace Gearfall.Kit;

/// <summary>Names the event a message class travels under, or the event a method answers.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method, Inherited = false)]
public sealed class EventIO : Attribute
{
    public EventIO(string name) => Name = name;

    public string Name { get; private set; }
}
