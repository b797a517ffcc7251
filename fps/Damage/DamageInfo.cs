namespace Defuse.Fps.Damage;

/// <summary>One blow: how much, who dealt it and, when known, where and along which direction it struck.</summary>
public readonly record struct DamageInfo(float Amount, Transform? Source = null, Vector3? Point = null, Vector3? Direction = null);
