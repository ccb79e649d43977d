namespace Prismfall.Economy;

/// <summary>A clock checked against the time server.</summary>
public interface ITimeValidatable
{
    /// <summary>The validated current time, in UTC.</summary>
    DateTime ValidationTime { get; }

    /// <summary>Asks the time server (or moves on offline); the callback runs after a good answer.</summary>
    void Validate(Action? onTimeValidateCallback);
}
