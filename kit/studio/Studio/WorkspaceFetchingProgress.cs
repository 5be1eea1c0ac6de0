namespace Velmora.Studio
{
    /// <summary>How far one workspace's three listings came: scenes weigh 25, characters 50, keys 25.</summary>
    public class WorkspaceFetchingProgress
    {
        public float currentCharacters;
        public float currentKeys;
        public float currentScene;
        public float totalCharacters = -1;
        public float totalKeys = -1;
        public float totalScene = -1;

        /// <summary>0 to 100. A listing not answered yet counts 0; one that came back empty counts in full.</summary>
        public float Progress
        {
            get
            {
                float scenes = totalScene == 0 ? 25f : currentScene / totalScene * 25f;
                float characters = totalCharacters == 0 ? 50f : currentCharacters / totalCharacters * 50f;
                float keys = totalKeys == 0 ? 25f : currentKeys / totalKeys * 25f;
                float sum = scenes + characters + keys;
                return sum < 0f ? 0f : sum;
            }
        }
    }
}
