using Platform;
using Platform.Tilemaps;

namespace Velmora.Sample.Interaction2D
{
    /// <summary>The pushed stone: only the cart stops it, and on an item cell it becomes the prince for good.</summary>
    public class Stone : MovableObject
    {
        /// <summary>The tile that replaces the stone's tile on an item cell.</summary>
        public TileBase? m_Prince;

        public override bool CanMove(Vector3Int pos)
        {
            var cart = MapGrid.Cart;
            return cart == null || cart.CurrPos != pos;
        }

        public override bool Move(Vector3Int dir)
        {
            if (!base.Move(dir)) return false;
            var items = MapGrid.Items;
            if (items != null && items.HasTile(CurrPos))
            {
                m_Character = m_Prince;
                items.SetTile(CurrPos, null);
                m_Tilemap?.SetTile(CurrPos, m_Prince);
            }
            return true;
        }
    }
}
