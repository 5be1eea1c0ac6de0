using Platform;

namespace Velmora.Runtime
{
    /// <summary>
    /// Gives a scene component one scene-wide instance: the first active one found on first use,
    /// cached until it is destroyed (or belongs to a world that is no longer current). It creates
    /// nothing and removes no duplicates.
    /// </summary>
    public class SingletonBehavior<T> : Behaviour where T : Behaviour
    {
        private static T? s_Instance;

        public static T? Instance
        {
            get
            {
                if (s_Instance == null || !ReferenceEquals(s_Instance.GameObject.World, World.HasCurrent ? World.Current : null))
                {
                    s_Instance = World.HasCurrent ? FindObjectOfType<T>() : null;
                }
                return s_Instance;
            }
        }
    }
}
