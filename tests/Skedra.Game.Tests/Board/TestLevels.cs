/*
 * Turns text drawings into level data and offers one fully populated level. FromRows creates one
 * element per character, and At finds an element by its cell, so tests can then add colours,
 * effects and block types to the drawn skeleton. Rich is built that way: it draws a small room
 * first and fills in the fields afterwards.
 */
using Skedra.Game.Board;

namespace Skedra.Game.Tests.Board;

/// <summary>Small levels drawn as text, top row first.</summary>
internal static class TestLevels
{
    /// <summary>
    /// Legend: '.' empty, '#' wall, '_' floor, 'O' obstacle, 'I' interactable object,
    /// 'B' block anchor (Single, Red unless changed), a digit a gate of that BlockColor value.
    /// </summary>
    public static LevelData FromRows(params string[] rows)
    {
        int height = rows.Length;
        int width = rows[0].Length;
        var level = new LevelData { Size = new CellPosition(width, height) };
        for (int row = 0; row < height; row++)
        {
            // Drawn rows run downwards while y runs upwards: in a drawing of five rows, row 1
            // becomes y = 3.
            int y = height - 1 - row;
            for (int x = 0; x < width; x++)
            {
                char c = rows[row][x];
                var element = new LevelElementData { Position = new CellPosition(x, y) };
                switch (c)
                {
                    case '.': element.Type = ElementType.Empty; break;
                    case '#': element.Type = ElementType.Border; break;
                    case '_': element.Type = ElementType.InnerTile; break;
                    case 'O': element.Type = ElementType.Obstacle; break;
                    // The object's kind lives in its own data, which is therefore created along
                    // with the element; callers such as Rich then only set its colour.
                    case 'I':
                        element.Type = ElementType.InteractableObject;
                        element.InteractableObjectData = new InteractableObjectData { Type = InteractableObjectType.ColorObstacle };
                        break;
                    case 'B': element.Type = ElementType.Block; break;
                    case >= '0' and <= '9':
                        element.Type = ElementType.Gate;
                        // The digit is cast straight to the enum, so '2' becomes the colour with
                        // value 2, without a check that such a colour is defined.
                        element.BlockColor = (BlockColor)(c - '0');
                        break;
                    default: throw new ArgumentException($"unknown cell '{c}'");
                }

                // Elements are added from the top row down, so their index does not follow y; look
                // them up by position instead.
                level.LevelElements.Add(element);
            }
        }

        return level;
    }

    /// <summary>
    /// Single makes this throw when no element, or more than one, has that position. It returns the
    /// element itself, so changes made through it change the level.
    /// </summary>
    public static LevelElementData At(this LevelData level, int x, int y) =>
        level.LevelElements.Single(e => e.Position == new CellPosition(x, y));

    /// <summary>A level that uses every field with values other than their defaults.</summary>
    public static LevelData Rich()
    {
        // The coordinates used below follow from this drawing: blocks at (1, 3) and (3, 1), the
        // object at (2, 2), gates at (4, 3) and (1, 0). Moving a character means changing them
        // too.
        var level = FromRows(
            "#####",
            "#B__2",
            "#_I_#",
            "#__B#",
            "#0###");
        level.Duration = 87.5f;
        level.Type = LevelType.Hard;
        // The quotes and the accented letter put escaping and text outside ASCII to work.
        level.SpecialNote = "notch at the right: \"tricky\" é";
        level.UseInRandomizer = false;
        var first = level.At(1, 3);
        first.BlockType = BlockType.Single;
        first.BlockColor = BlockColor.Purple;
        // This effect sets each field, whether or not its type needs it, because a dropped field
        // that held its default would go unnoticed.
        first.BlockEffects.Add(new BlockEffectData
        {
            Type = BlockEffectType.Ropes,
            HorizontalDirection = true,
            LayeredBlockColor = BlockColor.Pink,
            BombDuration = 12,
            IceTurnsAmount = 3,
            KeysAmount = 2,
            RopesColors = [BlockColor.Blue, BlockColor.Yellow],
            ScissorsColor = BlockColor.DarkGreen,
            CombineGroupID = 7,
        });
        // A second effect on the same block shows whether the list keeps its length and order; the
        // fields not named here stay at their defaults.
        first.BlockEffects.Add(new BlockEffectData { Type = BlockEffectType.Ice, IceTurnsAmount = 4 });
        var second = level.At(3, 1);
        second.BlockType = BlockType.Single;
        second.BlockColor = BlockColor.Yellow;
        level.At(2, 2).InteractableObjectData.ObstacleColor = BlockColor.LightBlue;
        level.At(4, 3).GateEffects.Add(new GateEffectData
        {
            Type = GateEffectType.Doors, IsOpened = true, KeysAmount = 5, IceTurnsAmount = 6, JumpClockwise = false,
        });
        return level;
    }
}
