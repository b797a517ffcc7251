namespace Defuse.Fps.Items;

/// <summary>
/// A kind of thing the player can carry, compared by value: two item types with the same name and cap are the
/// same kind. <see cref="Cap"/> is how many of it one inventory holds at most, unless the inventory sets its own.
/// </summary>
public record ItemType(string Name, int Cap = int.MaxValue)
{
    public override string ToString() => Name;
}
