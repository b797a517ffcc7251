namespace Defuse.Fps.Items;

/// <summary>An item counted in units, such as rounds of ammunition that reloads take from the inventory.</summary>
public sealed record UnitType(string Name, int Cap = 999) : ItemType(Name, Cap)
{
    public override string ToString() => Name;
}
