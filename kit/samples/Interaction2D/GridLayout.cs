using System;
using System.Text;
using Platform;
using Platform.Tilemaps;

namespace Velmora.Sample.Interaction2D
{
    /// <summary>
    /// Builds a grid puzzle from rows of text (the first row is the top of the grid) and reads it back
    /// the same way. One character per cell: '.' floor, '#' wall, '=' rail, 'I' item, '@' the walker,
    /// 'S' the stone, 'C' the cart, and on a rail 'A' the walker, 'R' the stone, 'K' the cart; 'P' is
    /// the prince the stone turns into.
    /// </summary>
    public sealed class GridLayout
    {
        public Tile Wall { get; } = new Tile("Wall", new Color(0.32f, 0.3f, 0.34f));
        public Tile Rail { get; } = new Tile("Rail", new Color(0.55f, 0.4f, 0.22f));
        public Tile Item { get; } = new Tile("Item", new Color(0.95f, 0.8f, 0.15f));
        public Tile Walker { get; } = new Tile("Walker", new Color(0.2f, 0.55f, 0.95f));
        public Tile StoneTile { get; } = new Tile("Stone", new Color(0.6f, 0.62f, 0.6f));
        public Tile Prince { get; } = new Tile("Prince", new Color(0.9f, 0.3f, 0.75f));
        public Tile CartTile { get; } = new Tile("Cart", new Color(0.85f, 0.25f, 0.2f));

        /// <summary>The grid object with its maps and pieces, under <paramref name="parent"/>.</summary>
        public MapGrid Build(string[] rows, Transform? parent = null)
        {
            if (rows.Length == 0) throw new ArgumentException("A grid needs at least one row.", nameof(rows));
            int width = rows[0].Length;
            foreach (var row in rows)
            {
                if (row.Length != width) throw new ArgumentException("Every row of a grid has the same length.", nameof(rows));
            }
            var root = new GameObject("Grid", parent);
            var grid = root.AddComponent<MapGrid>();
            grid.m_AnchorPosition = Vector3Int.Zero;
            grid.m_SizeDelta = new Vector3Int(width, rows.Length, 1);
            grid.m_Blocked = Map(root, "Blocked", 0);
            grid.m_Railway = Map(root, "Railway", 1);
            grid.m_Item = Map(root, "Items", 2);
            var walker = Map(root, "Character", 5);
            var stone = Map(root, "Stone", 4);
            var cart = Map(root, "Cart", 3);

            for (int r = 0; r < rows.Length; r++)
            {
                for (int x = 0; x < width; x++)
                {
                    var cell = new Vector3Int(x, rows.Length - 1 - r, 0);
                    char c = rows[r][x];
                    if (c is '=' or 'A' or 'R' or 'K') grid.m_Railway.SetTile(cell, Rail);
                    switch (c)
                    {
                        case '#': grid.m_Blocked.SetTile(cell, Wall); break;
                        case 'I': grid.m_Item.SetTile(cell, Item); break;
                        case '@' or 'A': walker.SetTile(cell, Walker); break;
                        case 'S' or 'R': stone.SetTile(cell, StoneTile); break;
                        case 'C' or 'K': cart.SetTile(cell, CartTile); break;
                        case '.' or '=': break;
                        default: throw new ArgumentException("Unknown grid cell '" + c + "'.", nameof(rows));
                    }
                }
            }

            foreach (var (map, piece) in new[] { (walker, "walker"), (stone, "stone"), (cart, "cart") })
            {
                // A piece finds one cell: a second tile of it would stay behind as a picture.
                if (map.TileCount > 1) throw new ArgumentException("A grid holds one " + piece + ", not " + map.TileCount + ".", nameof(rows));
            }
            // A piece missing from the rows is left out: one without a cell would stand at (0, 0).
            if (walker.TileCount > 0)
            {
                grid.m_Character = walker.GameObject.AddComponent<CharacterController2D>();
                grid.m_Character.m_Character = Walker;
            }
            if (stone.TileCount > 0)
            {
                grid.m_Stone = stone.GameObject.AddComponent<Stone>();
                grid.m_Stone.m_Character = StoneTile;
                grid.m_Stone.m_Prince = Prince;
            }
            if (cart.TileCount > 0)
            {
                grid.m_Cart = cart.GameObject.AddComponent<MovableObject>();
                grid.m_Cart.m_Character = CartTile;
            }
            return grid;
        }

        private static Tilemap Map(GameObject root, string name, int order)
        {
            var go = new GameObject(name, root.Transform);
            var map = go.AddComponent<Tilemap>();
            map.SortingOrder = order;
            go.AddComponent<TilemapRenderer>();
            return map;
        }

        /// <summary>The grid as rows of text, in the legend of <see cref="Build"/>.</summary>
        public static string[] Describe(MapGrid grid)
        {
            var size = grid.m_SizeDelta;
            var rows = new string[size.Y];
            var walker = grid.m_Character != null ? grid.m_Character.GetComponent<Tilemap>() : null;
            var stone = grid.m_Stone != null ? grid.m_Stone.GetComponent<Tilemap>() : null;
            var cart = grid.m_Cart != null ? grid.m_Cart.GetComponent<Tilemap>() : null;
            for (int r = 0; r < size.Y; r++)
            {
                var line = new StringBuilder(size.X);
                for (int x = 0; x < size.X; x++)
                {
                    var cell = grid.m_AnchorPosition + new Vector3Int(x, size.Y - 1 - r, 0);
                    bool rail = grid.m_Railway != null && grid.m_Railway.HasTile(cell);
                    char c;
                    if (walker != null && walker.HasTile(cell)) c = rail ? 'A' : '@';
                    else if (stone != null && stone.GetTile(cell) is { } piece) c = ReferenceEquals(piece, grid.m_Stone!.m_Prince) ? 'P' : rail ? 'R' : 'S';
                    else if (cart != null && cart.HasTile(cell)) c = rail ? 'K' : 'C';
                    else if (grid.m_Blocked != null && grid.m_Blocked.HasTile(cell)) c = '#';
                    else if (grid.m_Item != null && grid.m_Item.HasTile(cell)) c = 'I';
                    else c = rail ? '=' : '.';
                    line.Append(c);
                }
                rows[r] = line.ToString();
            }
            return rows;
        }
    }
}
