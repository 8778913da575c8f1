using Engine;

namespace Vesk.Utils
{
    /// <summary>The keep-the-first rule of the whole-run singletons.</summary>
    public static class WholeRunSingleton
    {
        /// <summary>
        /// Stores self in the field and keeps its object across scene changes; when another instance
        /// already holds the field, destroys self's object and returns false.
        /// </summary>
        public static bool Claim<T>(ref T? field, T self) where T : Behaviour
        {
            if (field != null && field != self)
            {
                EngineObject.Destroy(self.gameObject);
                return false;
            }
            field = self;
            EngineObject.DontDestroyOnLoad(self.gameObject);
            return true;
        }
    }
}
