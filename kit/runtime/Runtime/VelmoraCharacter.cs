using Platform;
using Velmora.Util;

namespace Velmora.Runtime
{
    /// <summary>
    /// One AI character in the scene, bound to a <see cref="VelmoraCharacterData"/> record whose
    /// characterID is the service's agent id for the current session. It registers with the scene's
    /// controller when it is created; the controller chooses among characters by <see cref="Priority"/>.
    /// </summary>
    public class VelmoraCharacter : Behaviour
    {
        public VelmoraCharacterData? m_Data;

        /// <summary>How far off the centre of the player's view the character is (degrees); -1 when it cannot see the player.</summary>
        public float Priority { get; set; } = -1f;

        public VelmoraCharacterData? Data => m_Data;

        /// <summary>The agent id of the current session; empty when unbound.</summary>
        public string ID => m_Data?.characterID ?? "";

        public string CharacterName => m_Data?.characterName ?? "";

        public string BrainName => m_Data?.brain ?? "";

        public bool IsValid => m_Data != null;

        public bool HasRegisteredLiveSession => !string.IsNullOrEmpty(ID);

        protected override void Awake()
        {
            VelmoraController.Instance?.RegisterCharacter(this);
        }

        /// <summary>Binds the agent id of a loaded scene to the character's record.</summary>
        public void RegisterLiveSession(string agentID)
        {
            if (m_Data == null)
            {
                VelmoraLog.LogError("Error: No Data!");
                return;
            }
            m_Data.characterID = agentID;
        }

        /// <summary>Binds a record and names the object after it. At run time no model is attached here.</summary>
        public void LoadCharacter(VelmoraCharacterData incomingData, GameObject? model, bool addModel)
        {
            m_Data = incomingData;
            GameObject.Name = incomingData.characterName ?? "";
        }
    }
}
