namespace Skedra.Game.Board;

/// <summary>What a touch can select on the board.</summary>
public interface IClickableObject
{
    void OnObjectClicked();

    bool CanBeClicked();

    void OnClickBlocked();
}
