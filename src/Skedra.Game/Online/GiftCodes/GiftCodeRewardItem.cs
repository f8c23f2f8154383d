namespace Skedra.Game.Online;

/// <summary>One granted item of a gift code: a game-defined type and how many.</summary>
public sealed record GiftCodeRewardItem(int ItemType, int Amount);
