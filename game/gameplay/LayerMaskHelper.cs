using Platform;
using Platform.Collision;

namespace Game.Gameplay;

/// <summary>Layer tests of the follow camera; layer 31 never counts as inside (the sign bit).</summary>
public static class LayerMaskHelper
{
    public static bool IsInLayerMask(LayerMask mask, int layer) => (mask.Value & (1 << (layer & 31))) > 0;

    public static bool IsInLayerMask(LayerMask mask, GameObject obj) => IsInLayerMask(mask, obj.Layer);
}
