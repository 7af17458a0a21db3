namespace Quorvel.Ui.Kit;

/// <summary>
/// For a behaviour that runs every frame but is often still: it says when it is moving, so
/// the window can rest while it is not. An <see cref="IUiEveryFrame"/> without this is taken
/// to move for as long as it is active.
/// </summary>
public interface IUiMotion
{
    bool IsMoving { get; }
}
