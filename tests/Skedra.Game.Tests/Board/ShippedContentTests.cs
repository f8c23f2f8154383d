/*
 * Checks the shipped figures, palette, block mesh and stored levels for faults that loading alone
 * would not show. The content comes from the shared ShippedContent, and the shape tests reach it
 * through FigureOf and Cells. Shapes are compared as sets of cells, against drawings or against
 * their mirrored partners. Colours are passed through a colour vision simulation into Lab and
 * compared by distance there. The levels are encoded, decoded into a new object and compared field
 * by field.
 */
using Skedra.Engine;
using Skedra.Game.Board;

namespace Skedra.Game.Tests.Board;

public class ShippedContentTests
{
    /// <summary>
    /// A type without a figure comes back as null, so a test that walks the enum fails as soon as
    /// it reaches that type.
    /// </summary>
    private static LevelFigure FigureOf(BlockType type) => ShippedContent.Value.Visuals.FindFigure(type)!;

    /// <summary>
    /// A set, because the order in which a figure lists its cells does not matter for its shape.
    /// </summary>
    private static HashSet<CellPosition> Cells(BlockType type) => FigureOf(type).FilledCells().ToHashSet();

    public static TheoryData<BlockType, int, int, int> ShapeSizes()
    {
        var data = new TheoryData<BlockType, int, int, int>
        {
            { BlockType.Single, 1, 1, 1 },
            { BlockType.Square, 2, 2, 4 },
            { BlockType.Double_Horizontal, 2, 1, 2 },
            { BlockType.Double_Vertical, 1, 2, 2 },
            { BlockType.Triple_Horizontal, 3, 1, 3 },
            { BlockType.Triple_Vertical, 1, 3, 3 },
            { BlockType.Cross, 3, 3, 5 },
            { BlockType.DoubleTripple_Horizontal, 3, 2, 6 },
            { BlockType.DoubleTripple_Vertical, 2, 3, 6 },
        };
        // The rest of the enum is covered by name prefix, the last number being the filled cells.
        // With the nine rows above, the families give 4 corners, 8 L, 4 T, 4 Z and 4 C shapes, 33
        // in all. A new type that matches no prefix gets no case here until a row is added.
        foreach (var type in Enum.GetValues<BlockType>())
        {
            string name = type.ToString();
            if (name.StartsWith("Corner_")) data.Add(type, 2, 2, 3);
            // L names end in a side and a digit, so the side is the last character but one:
            // LType_B1 gives 'B' and a box 3 wide and 2 high, LType_L2 gives 'L' and 2 by 3. T and
            // C names end in the side itself.
            if (name.StartsWith("LType_")) data.Add(type, name[^2] is 'B' or 'T' ? 3 : 2, name[^2] is 'B' or 'T' ? 2 : 3, 4);
            if (name.StartsWith("TType_")) data.Add(type, name[^1] is 'B' or 'T' ? 3 : 2, name[^1] is 'B' or 'T' ? 2 : 3, 4);
            if (name.StartsWith("ZType_Horiz")) data.Add(type, 3, 2, 4);
            if (name.StartsWith("ZType_Vert")) data.Add(type, 2, 3, 4);
            if (name.StartsWith("CType_")) data.Add(type, name[^1] is 'B' or 'T' ? 3 : 2, name[^1] is 'B' or 'T' ? 2 : 3, 5);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShapeSizes))]
    public void Each_shape_has_the_box_and_cell_count_its_name_describes(BlockType type, int width, int height, int cells)
    {
        var figure = FigureOf(type);
        Assert.Equal(new CellPosition(width, height), figure.Size);
        Assert.Equal(cells, figure.ActivePoints);
        // The pivot must lie on a filled cell; in shapes with gaps, such as the C, a cell inside
        // the box can be empty.
        Assert.True(figure.IsFilled(figure.PivotPoint.X, figure.PivotPoint.Y));
    }

    [Theory]
    [InlineData(BlockType.Corner_LB, "#.", "##")]
    [InlineData(BlockType.Corner_RT, "##", ".#")]
    [InlineData(BlockType.LType_B1, "#..", "###")]
    [InlineData(BlockType.LType_R2, "##", ".#", ".#")]
    [InlineData(BlockType.TType_B, "###", ".#.")]
    [InlineData(BlockType.TType_L, ".#", "##", ".#")]
    [InlineData(BlockType.ZType_Horiz_L, "##.", ".##")]
    [InlineData(BlockType.ZType_Vert_L, "#.", "##", ".#")]
    [InlineData(BlockType.Cross, ".#.", "###", ".#.")]
    [InlineData(BlockType.CType_B, "#.#", "###")]
    [InlineData(BlockType.CType_L, "##", "#.", "##")]
    public void Oriented_shapes_point_the_way_their_names_say(BlockType type, params string[] rows)
    {
        // The rows are drawn top first and FromRows turns them over, so Corner_LB, drawn "#."
        // above "##", means the cells (0, 0), (1, 0) and (0, 1).
        Assert.True(TestFigures.FromRows(rows).FilledCells().ToHashSet().SetEquals(Cells(type)), $"{type}");
        // The cell sets can agree while the box is too large, with an empty row or column at its
        // edge, so the size is compared on its own.
        Assert.Equal(new CellPosition(rows[0].Length, rows.Length), FigureOf(type).Size);
    }

    [Fact]
    public void The_shapes_are_all_different()
    {
        // The cells are sorted before they are joined, so two figures that list the same cells in
        // another order still get the same key and count as duplicates.
        var shapes = Enum.GetValues<BlockType>()
            .Select(t => (t, string.Join(";", Cells(t).OrderBy(c => c.X).ThenBy(c => c.Y)) + $"|{FigureOf(t).Size}"))
            .ToList();
        // Pins the number of enum values, so adding a block type means changing both counts.
        Assert.Equal(33, shapes.Count);
        Assert.Equal(33, shapes.Select(s => s.Item2).Distinct().Count());
    }

    [Theory]
    [InlineData(BlockType.Corner_LB, BlockType.Corner_RB, true)]
    [InlineData(BlockType.Corner_LT, BlockType.Corner_RT, true)]
    [InlineData(BlockType.Corner_LB, BlockType.Corner_LT, false)]
    [InlineData(BlockType.LType_B1, BlockType.LType_B2, true)]
    [InlineData(BlockType.LType_T1, BlockType.LType_T2, true)]
    [InlineData(BlockType.LType_L1, BlockType.LType_R1, true)]
    [InlineData(BlockType.LType_L2, BlockType.LType_R2, true)]
    [InlineData(BlockType.LType_B1, BlockType.LType_T1, false)]
    [InlineData(BlockType.TType_L, BlockType.TType_R, true)]
    [InlineData(BlockType.TType_B, BlockType.TType_T, false)]
    [InlineData(BlockType.ZType_Horiz_L, BlockType.ZType_Horiz_R, true)]
    [InlineData(BlockType.ZType_Vert_L, BlockType.ZType_Vert_R, true)]
    [InlineData(BlockType.CType_L, BlockType.CType_R, true)]
    [InlineData(BlockType.CType_B, BlockType.CType_T, false)]
    public void Left_and_right_or_bottom_and_top_shapes_are_mirror_images(BlockType a, BlockType b, bool leftRight)
    {
        var size = FigureOf(a).Size;
        // Reflects inside the box: at width 3, x becomes 2 - x. LType_B1 has (0, 0), (1, 0), (2,
        // 0) and (0, 1); mirrored, the last one moves to (2, 1), which is what LType_B2 must have.
        var mirrored = Cells(a)
            .Select(c => leftRight ? new CellPosition(size.X - 1 - c.X, c.Y) : new CellPosition(c.X, size.Y - 1 - c.Y))
            .ToHashSet();
        Assert.True(mirrored.SetEquals(Cells(b)), $"{a} mirrored is not {b}");
    }

    [Fact]
    public void Every_figure_marks_filled_cells_for_both_centred_bounds()
    {
        foreach (var type in Enum.GetValues<BlockType>())
        {
            var figure = FigureOf(type);
            // Assert.All passes on an empty sequence, so a figure without any marks gets through
            // this line; the two checks below ask for real bounds in each direction.
            Assert.All(figure.Points.Where(p => p.UseInHorizontalCenteredBounds || p.UseInVerticalCenteredBounds), p => Assert.True(p.IsFilled, $"{type}"));
            Assert.NotEqual(Box3.Empty, figure.GetHorizontalCenterBounds());
            Assert.NotEqual(Box3.Empty, figure.GetVerticalCenterBounds());
        }
    }

    [Fact]
    public void The_palette_stays_distinguishable_with_and_without_common_colour_vision_deficiencies()
    {
        var colors = ShippedContent.Value.Visuals.Colors;
        // Both sides are in enum order, so equality means that each colour is defined exactly
        // once: a missing or doubled one shifts the list.
        Assert.Equal(Enum.GetValues<BlockColor>(), colors.Select(c => c.Type).Order());
        // Symbols must differ as well, so that telling blocks apart does not rest on colour alone.
        Assert.Equal(colors.Count, colors.Select(c => c.Symbol).Distinct().Count());

        // CIE76 distance in Lab; about 2 is just noticeable, above 15 reads as a different colour at a glance.
        Assert.True(MinimumDistance(colors, ColorVision.Normal) >= 30, "normal vision");
        foreach (var deficiency in new[] { ColorVision.Protanopia, ColorVision.Deuteranopia, ColorVision.Tritanopia })
        {
            double distance = MinimumDistance(colors, deficiency);
            Assert.True(distance >= 15, $"{deficiency}: closest pair only {distance:F1} apart");
        }
    }

    /// <summary>Walls and the frame are a material of their own: far from every block colour, for every kind of colour vision.</summary>
    [Fact]
    public void Walls_and_frame_never_look_like_a_block_colour()
    {
        var colors = ShippedContent.Value.Visuals.Colors;
        foreach (var vision in new[] { ColorVision.Normal, ColorVision.Protanopia, ColorVision.Deuteranopia, ColorVision.Tritanopia })
        {
            foreach (var (name, wall) in new[] { ("rail", BoardLook.Rail), ("wall", BoardLook.Obstacle) })
            {
                // Only the nearest block colour matters: if that one is far enough away, the
                // others are too, and the failure message can name it.
                var closest = colors.MinBy(c => Distance(wall, c.Color, vision))!;
                double distance = Distance(wall, closest.Color, vision);
                // Blocks themselves stay 15 apart under a deficiency; a wall may come a little closer, never near.
                Assert.True(distance >= (vision == ColorVision.Normal ? 25 : 14), $"{vision}: the {name} is only {distance:F1} from {closest.Type}");
            }
        }
    }

    /// <summary>Each block's top is ringed by a much deeper rim, so two blocks of one colour side by side read as two pieces.</summary>
    [Theory]
    [InlineData(BlockType.Single)]
    [InlineData(BlockType.Double_Horizontal)]
    [InlineData(BlockType.TType_T)]
    public void A_block_is_outlined_round_its_top(BlockType type)
    {
        var mesh = BoardLook.BlockMesh(FigureOf(type));
        // Sorts vertices by how far their normal points up: above 0.99, within about 8 degrees of
        // straight up, is the flat top, and from there down to 0.5, or 60 degrees, is the sloping
        // rim. Steeper sides are left out. The red channel stands for the shade.
        var top = mesh.Normals.Select((n, i) => (n, i)).Where(v => v.n.Y > 0.99f).Select(v => mesh.Colors![v.i].R).ToList();
        var rim = mesh.Normals.Select((n, i) => (n, i)).Where(v => v.n.Y is > 0.5f and <= 0.99f).Select(v => mesh.Colors![v.i].R).ToList();
        // Without this, a mesh with no sloping faces would pass, since the check on the rim below
        // accepts an empty list.
        Assert.NotEmpty(rim);
        Assert.All(top, shade => Assert.Equal(1f, shade));
        Assert.All(rim, shade => Assert.True(shade <= 0.65f, $"rim shade {shade} hardly differs from the top"));
    }

    private static double Distance(Color a, Color b, ColorVision vision)
    {
        // Simulate returns linear RGB and ToLab expects just that, so the two are chained without
        // encoding the colour in between.
        var la = ColorVision.ToLab(vision.Simulate(a));
        var lb = ColorVision.ToLab(vision.Simulate(b));
        double dl = la.L - lb.L, da = la.A - lb.A, db = la.B - lb.B;
        return Math.Sqrt(dl * dl + da * da + db * db);
    }

    /// <summary>
    /// The cases are plain indices, so a failure names the level by number; listing them already
    /// loads the content.
    /// </summary>
    public static TheoryData<int> StoredLevels() => new(Enumerable.Range(0, ShippedContent.Value.LevelDatabase.AmountOfLevels));

    [Theory]
    [MemberData(nameof(StoredLevels))]
    public void Every_stored_level_survives_the_compressed_string_unchanged(int index)
    {
        var level = ShippedContent.Value.LevelDatabase.GetLevel(index)!;
        // Decoding goes into a new object, so a field that the string leaves out keeps its default
        // and shows up as a difference wherever the level had set something else.
        var decoded = new LevelData();
        Assert.True(decoded.TryDecompressLevel(level.GetCompressedLevelString(), out string? error), error);
        DeepAssert.Equal(level, decoded);
    }

    /// <summary>
    /// Converts each colour once, then visits each pair once, as b starts after a: ten colours make
    /// 45 pairs. With fewer than two colours there is no pair and the result stays at
    /// double.MaxValue, which passes any lower limit.
    /// </summary>
    private static double MinimumDistance(IReadOnlyList<BlockColorData> colors, ColorVision vision)
    {
        var lab = colors.Select(c => ColorVision.ToLab(vision.Simulate(c.Color))).ToList();
        double minimum = double.MaxValue;
        for (int a = 0; a < lab.Count; a++)
        {
            for (int b = a + 1; b < lab.Count; b++)
            {
                double dl = lab[a].L - lab[b].L, da = lab[a].A - lab[b].A, db = lab[a].B - lab[b].B;
                minimum = Math.Min(minimum, Math.Sqrt(dl * dl + da * da + db * db));
            }
        }

        return minimum;
    }

    /// <summary>Dichromacy simulation (Machado, Oliveira and Fernandes 2009, severity 1) on linear RGB.</summary>
    private sealed record ColorVision(string Name, double[,]? Matrix)
    {
        public static readonly ColorVision Normal = new("normal", null);
        /// <summary>
        /// Each row in these matrices sums to 1 within rounding, for example 0.152286 + 1.052583 -
        /// 0.204868, so white and greys come out unchanged. Keep that when editing a coefficient.
        /// </summary>
        public static readonly ColorVision Protanopia = new("protanopia", new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } });
        public static readonly ColorVision Deuteranopia = new("deuteranopia", new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } });
        public static readonly ColorVision Tritanopia = new("tritanopia", new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } });

        public double[] Simulate(Color color)
        {
            // The matrices work on linear light, so the gamma must be removed first; alpha is
            // ignored.
            double[] linear = [ToLinear(color.R), ToLinear(color.G), ToLinear(color.B)];
            if (Matrix is null)
            {
                return linear;
            }

            // Negative coefficients can push a channel out of range: pure red under protanopia
            // gives -0.003882 for blue, which is clamped to 0.
            return Enumerable.Range(0, 3)
                .Select(row => Math.Clamp(Matrix[row, 0] * linear[0] + Matrix[row, 1] * linear[1] + Matrix[row, 2] * linear[2], 0, 1))
                .ToArray();
        }

        public static (double L, double A, double B) ToLab(double[] rgb)
        {
            // Linear sRGB to XYZ. White, all ones, gives 0.9505, 1 and 1.089, nearly the white
            // point divided out below, so it ends close to L = 100 with a and b near 0.
            double x = 0.4124 * rgb[0] + 0.3576 * rgb[1] + 0.1805 * rgb[2];
            double y = 0.2126 * rgb[0] + 0.7152 * rgb[1] + 0.0722 * rgb[2];
            double z = 0.0193 * rgb[0] + 0.1192 * rgb[1] + 0.9505 * rgb[2];
            // The cube root is replaced by a straight line near black, where it would be too
            // steep. Both branches meet at 216/24389 with the value 6/29, so there is no jump;
            // zero gives 16/116, which makes L exactly 0 for black.
            static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
            double fx = F(x / 0.95047), fy = F(y), fz = F(z / 1.08883);
            return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
        }

        /// <summary>
        /// A record would print its members by default; the failure messages need just the name.
        /// </summary>
        public override string ToString() => Name;

        /// <summary>
        /// The sRGB decoding curve, with its straight part near black: a channel of 0.5 becomes
        /// about 0.214.
        /// </summary>
        private static double ToLinear(float channel) =>
            channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
    }
}
