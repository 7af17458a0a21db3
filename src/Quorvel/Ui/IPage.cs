namespace Quorvel.Ui;

/// <summary>A page behind the bottom menu: initialised on every opening.</summary>
public interface IPage
{
    void Initialize();
}
