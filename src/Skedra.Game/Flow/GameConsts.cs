namespace Skedra.Game.Flow;

public static class GameConsts
{
    public const string SCENE_INIT = "Init";
    public const string SCENE_GAME = "Game";
    public const string SCENE_MENU = "Menu";

    /// <summary>World height of a block's top face, where decorations sit.</summary>
    public const float BLOCK_HEIGHT = 1f;
}
