namespace Gearfall.Kit;

/// <summary>Names the stored record of a BasePref type.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class Pref : Attribute
{
    public string Name { get; set; } = "";
}
