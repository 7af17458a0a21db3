namespace Quorvel.Core;

/// <summary>What the rules ask of the home screen, without knowing that a screen exists.</summary>
public interface IHomeScreen
{
    /// <summary>Refreshes the header, applies the calendar-day reset when due, and saves.</summary>
    void UpdateResource(bool isAddResource);
}
