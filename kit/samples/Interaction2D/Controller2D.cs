using System.Globalization;
using Platform;
using Platform.Tilemaps;
using Velmora.Util;

namespace Velmora.Sample.Interaction2D
{
    /// <summary>
    /// A piece of the grid puzzle: its tile on its own tile map. It finds its cell at creation and moves
    /// one cell at a time where <see cref="CanMove"/> allows.
    /// </summary>
    public class Controller2D : Behaviour
    {
        /// <summary>The tile that draws this piece.</summary>
        public TileBase? m_Character;

        protected Tilemap? m_Tilemap;

        public Vector3Int LastPos { get; set; }

        public Vector3Int CurrPos { get; set; }

        protected override void Awake()
        {
            m_Tilemap = GetComponent<Tilemap>();
            if (m_Tilemap == null) return;
            var start = MapGrid.StartPosition;
            var end = MapGrid.EndPosition;
            for (int x = start.X; x < end.X; x++)
            {
                for (int y = start.Y; y < end.Y; y++)
                {
                    var cell = new Vector3Int(x, y, 0);
                    if (m_Character == null || !ReferenceEquals(m_Tilemap.GetTile(cell), m_Character)) continue;
                    VelmoraLog.Log(string.Format(CultureInfo.InvariantCulture, "{0} is at {1} {2}", GameObject.Name, x, y));
                    CurrPos = cell;
                    LastPos = cell;
                    break;
                }
            }
        }

        /// <summary>Moves one step when the target cell is allowed; false (and nothing changes) otherwise.</summary>
        public virtual bool Move(Vector3Int dir)
        {
            if (!CanMove(CurrPos + dir)) return false;
            LastPos = CurrPos;
            CurrPos += dir;
            if (m_Tilemap != null)
            {
                m_Tilemap.SetTile(LastPos, null);
                m_Tilemap.SetTile(CurrPos, m_Character);
            }
            return true;
        }

        /// <summary>Inside the grid and not a wall.</summary>
        public virtual bool CanMove(Vector3Int pos)
        {
            if (!MapGrid.Boundary.Contains(pos)) return false;
            var blocked = MapGrid.Blocked;
            return blocked == null || !blocked.HasTile(pos);
        }
    }
}
