/*
 * Tests the grid puzzle by drawing it as text: GridLayout.Build turns rows of characters into a
 * scene, key taps or timed frames drive it, and GridLayout.Describe turns the result back into
 * rows to compare. Load builds the board inside a SampleWorld and runs its first frame, so it
 * comes before any Tap or RailSteps. The cart's tests depend on frame lengths chosen against its
 * 0.3 s rail delay.
 */
using System;
using System.Collections.Generic;
using Platform;
using Velmora.Sample.Interaction2D;
using Xunit;

namespace Velmora.Samples.Tests
{
    public class GridPuzzleTests
    {
        // Moves: w a s d are those keys, U D L R the arrow keys.
        private static KeyCode Key(char move) => move switch
        {
            'w' => KeyCode.W,
            'a' => KeyCode.A,
            's' => KeyCode.S,
            'd' => KeyCode.D,
            'U' => KeyCode.UpArrow,
            'D' => KeyCode.DownArrow,
            'L' => KeyCode.LeftArrow,
            _ => KeyCode.RightArrow,
        };

        private static MapGrid Load(SampleWorld w, string[] rows)
        {
            // The scene's build callback assigns this, so it holds a grid only once w.Load has
            // returned.
            MapGrid grid = null!;
            w.Load(() => grid = new GridLayout().Build(rows));
            return grid;
        }

        public static IEnumerable<object[]> Moves => new List<object[]>
        {
            new object[] { "walks on the floor", new[] { "@..", "..." }, "dsR", new[] { "...", "..@" } },
            new object[] { "a wall stops the walker", new[] { "#####", "#@#.#", "#####" }, "dRwUsD", new[] { "#####", "#@#.#", "#####" } },
            new object[] { "the edge stops the walker", new[] { "@.", ".." }, "aLwU", new[] { "@.", ".." } },
            new object[] { "walking into the stone pushes it", new[] { "@S.." }, "d", new[] { ".@S." } },
            new object[] { "the cart stops a pushed stone and the walker", new[] { "@SC." }, "R", new[] { "@SC." } },
            new object[] { "the stone stops a pushed cart", new[] { ".", "@", "C", "S" }, "s", new[] { ".", "@", "C", "S" } },
            new object[] { "a wall does not stop a pushed stone", new[] { "@S#" }, "d", new[] { ".@S" } },
            new object[] { "the edge does not stop a pushed cart", new[] { "C", "@" }, "w", new[] { "@", "." } },
            new object[] { "a pushed stone keeps going with every push", new[] { "@S..." }, "ddd", new[] { "...@S" } },
            new object[] { "the stone on an item becomes the prince", new[] { "@SI." }, "dd", new[] { "..@P" } },
            new object[] { "the prince stays a prince when pushed on", new[] { "@SI.." }, "ddd", new[] { "...@P" } },
        };

        [Theory]
        [MemberData(nameof(Moves))]
        public void KeysMoveTheWalkerAndPushThePieces(string behaviour, string[] start, string moves, string[] expected)
        {
            using var w = new SampleWorld();
            var grid = Load(w, start);
            foreach (var move in moves) w.Tap(Key(move));
            // The text only labels the case in the test results; the discard counts as a use of
            // the parameter.
            _ = behaviour;
            Assert.Equal(string.Join("/", expected), string.Join("/", GridLayout.Describe(grid)));
        }

        /// <summary>
        /// R also counts as a stone and K as a cart, so a second piece is refused whichever of its
        /// characters draws it.
        /// </summary>
        [Theory]
        [InlineData("@.@")]
        [InlineData("S.R")]
        [InlineData("CK.")]
        public void AGridWithTwoOfAPieceIsRefused(string row)
        {
            using var w = new SampleWorld();
            Assert.Throws<ArgumentException>(() => new GridLayout().Build(new[] { row }));
        }

        [Fact]
        public void PiecesFindTheirCellsAtCreation()
        {
            using var w = new SampleWorld();
            var grid = Load(w, new[] { "..C", "S..", ".@." });
            // The last row is y 0, so the C that ends the first of three rows is at (2, 2).
            Assert.Equal(new Vector3Int(1, 0, 0), grid.m_Character!.CurrPos);
            Assert.Equal(new Vector3Int(0, 1, 0), grid.m_Stone!.CurrPos);
            Assert.Equal(new Vector3Int(2, 2, 0), grid.m_Cart!.CurrPos);
            Assert.Contains(w.Lines, l => l.Text == "Character is at 1 0");
        }

        // Every third frame of 0.125 s passes the default 0.3 s between rail steps.
        private static void RailSteps(SampleWorld w, int steps) => w.Step(0.125f, 3 * steps);

        [Fact]
        public void TheCartTakesTheRailItVisitedLeastOrLongestAgo()
        {
            using var w = new SampleWorld();
            var grid = Load(w, new[] { ".=.", "K==" });
            var path = new List<Vector3Int>();
            for (int i = 0; i < 7; i++)
            {
                RailSteps(w, 1);
                path.Add(grid.m_Cart!.CurrPos);
            }
            // Right (the only rail), up the unvisited branch, back, then the start (weight 0 beats the
            // branch's 2), back, the unvisited right end, back, and up again: visited longest ago.
            Assert.Equal(new[] { (1, 0), (1, 1), (1, 0), (0, 0), (1, 0), (2, 0), (1, 0) }, path.ConvertAll(c => (c.X, c.Y)));
            RailSteps(w, 1);
            Assert.Equal(new Vector3Int(1, 1, 0), grid.m_Cart!.CurrPos);
        }

        [Fact]
        public void ACartRollingOntoTheWalkerPushesItOneCellLeft()
        {
            using var w = new SampleWorld();
            // The cart rolls from column 2 onto the walker's rail in column 1 and shifts the
            // walker to column 0; the cell it left shows its rail again.
            var grid = Load(w, new[] { ".AK" });
            RailSteps(w, 1);
            Assert.Equal(new[] { "@K=" }, GridLayout.Describe(grid));
        }

        [Fact]
        public void ACartPushedOntoARailStartsRolling()
        {
            using var w = new SampleWorld();
            var grid = Load(w, new[] { "@C==" });
            w.Tap(KeyCode.D);
            Assert.Equal(new[] { ".@K=" }, GridLayout.Describe(grid));
            RailSteps(w, 1);
            Assert.Equal(new[] { ".@=K" }, GridLayout.Describe(grid));
        }

        [Fact]
        public void AutoBrakeDoublesTheTimeBetweenRailStepsUntilTheCartLeavesTheRails()
        {
            using var w = new SampleWorld();
            var grid = Load(w, new[] { "K=====" });
            grid.m_Cart!.m_AutoBrake = true;
            var moves = new List<float>();
            float t = 0f;
            var last = grid.m_Cart.CurrPos;
            // The moves come at about 0.3, 0.9 and 2.1 s, and a fourth would be due at 4.5 s,
            // after the loop has ended.
            while (t < 4f)
            {
                w.Step(0.05f);
                t += 0.05f;
                if (grid.m_Cart.CurrPos != last) moves.Add(t);
                last = grid.m_Cart.CurrPos;
            }
            // 0.3 s, then 0.6 s, then 1.2 s; the next would come 2.4 s later.
            Assert.Equal(3, moves.Count);
            // Moves are noticed only at the end of a 0.05 s frame, so the ranges leave room around
            // 0.6 and 1.2 s.
            Assert.InRange(moves[1] - moves[0], 0.55f, 0.7f);
            Assert.InRange(moves[2] - moves[1], 1.15f, 1.3f);
        }
    }
}
