using System.Collections.Generic;
using Platform;
using Platform.Tilemaps;
using Velmora.Runtime;

namespace Velmora.Sample.Interaction2D
{
    /// <summary>
    /// The grid puzzle's geometry, its tile maps (walls, rails, items) and its pieces, one per scene.
    /// The static accessors read the scene's single instance.
    /// </summary>
    public class MapGrid : SingletonBehavior<MapGrid>
    {
        /// <summary>The grid's first corner.</summary>
        public Vector3Int m_AnchorPosition;

        /// <summary>Cell counts along x, y and z (z at least 1, or no cell is inside).</summary>
        public Vector3Int m_SizeDelta;

        public Tilemap? m_Blocked;
        public Tilemap? m_Railway;
        public Tilemap? m_Item;
        public Stone? m_Stone;
        public MovableObject? m_Cart;
        public CharacterController2D? m_Character;
        public BoundsInt m_Boundary;
        public List<Vector3Int> m_DirectionList = new List<Vector3Int> { Vector3Int.Up, Vector3Int.Down, Vector3Int.Left, Vector3Int.Right };

        public static Vector3Int StartPosition => Instance?.m_AnchorPosition ?? Vector3Int.Zero;

        public static Vector3Int EndPosition => Instance is { } grid ? grid.m_AnchorPosition + grid.m_SizeDelta : Vector3Int.Zero;

        public static BoundsInt Boundary => Instance is { } grid ? new BoundsInt(grid.m_AnchorPosition, grid.m_SizeDelta) : default;

        public static Tilemap? Blocked => Instance?.m_Blocked;

        public static Tilemap? Railway => Instance?.m_Railway;

        public static Tilemap? Items => Instance?.m_Item;

        public static Stone? Stone => Instance?.m_Stone;

        public static MovableObject? Cart => Instance?.m_Cart;

        public static CharacterController2D? Character => Instance?.m_Character;

        public static List<Vector3Int> Directions => Instance?.m_DirectionList ?? new List<Vector3Int>();
    }
}
