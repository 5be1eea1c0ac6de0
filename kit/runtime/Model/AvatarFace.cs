using Platform;
using Platform.Rendering;
using Velmora.Runtime;

namespace Velmora.Model
{
    /// <summary>
    /// Follows a character's face mesh across avatar changes: the first skinned mesh of the character's
    /// current avatar (else of the character), looked up again when the avatar is replaced or the mesh
    /// held is destroyed, so a component never keeps driving a mesh that has gone.
    /// </summary>
    internal struct AvatarFace
    {
        private GameObject? m_Avatar;
        private bool m_Held;
        private bool m_Looked;

        /// <summary>Updates <paramref name="skin"/>; true when it now names another mesh.</summary>
        public bool Refresh(VelmoraCharacter? character, ref SkinnedMeshRenderer? skin)
        {
            if (character == null) return false;
            var avatar = character.CurrentAvatar;
            bool replaced = !ReferenceEquals(avatar, m_Avatar);
            bool lost = m_Held && skin == null;
            bool first = !m_Looked && skin == null;
            m_Looked = true;
            if (!replaced && !lost && !first)
            {
                m_Held = skin != null;
                return false;
            }
            m_Avatar = avatar;
            var before = skin;
            SkinnedMeshRenderer? found = null;
            if (avatar != null && avatar) found = avatar.GetComponentInChildren<SkinnedMeshRenderer>();
            if (found == null) found = character.GetComponentInChildren<SkinnedMeshRenderer>();
            skin = found;
            m_Held = skin != null;
            return !ReferenceEquals(before, skin);
        }
    }
}
