using Platform;

namespace Velmora.Sample.Interaction2D
{
    /// <summary>The walking piece: keys move it one cell; walking into the stone or the cart pushes it.</summary>
    public class CharacterController2D : Controller2D
    {
        protected override void Update()
        {
            if (Input.GetKeyUp(KeyCode.A) || Input.GetKeyUp(KeyCode.LeftArrow)) Move(Vector3Int.Left);
            if (Input.GetKeyUp(KeyCode.W) || Input.GetKeyUp(KeyCode.UpArrow)) Move(Vector3Int.Up);
            if (Input.GetKeyUp(KeyCode.S) || Input.GetKeyUp(KeyCode.DownArrow)) Move(Vector3Int.Down);
            if (Input.GetKeyUp(KeyCode.D) || Input.GetKeyUp(KeyCode.RightArrow)) Move(Vector3Int.Right);
        }

        /// <summary>Where a wall or the edge does not stop it; a stone or cart there must move on first.</summary>
        public override bool CanMove(Vector3Int pos)
        {
            if (!base.CanMove(pos)) return false;
            var dir = pos - CurrPos;
            var stone = MapGrid.Stone;
            if (stone != null && stone.CurrPos == pos) return stone.Move(dir);
            var cart = MapGrid.Cart;
            if (cart != null && cart.CurrPos == pos) return cart.Move(dir);
            return true;
        }
    }
}
