namespace Prismfall.Field;

/// <summary>A bomb whose trigger enters a collider on an object with this marker sticks there.</summary>
public interface IStickable;
