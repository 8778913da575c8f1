using Vesk.Utils;
using Engine;

namespace Vesk.Tutorial
{
    /// <summary>
    /// The tutorial singleton. Its creation step is the first of the whole-run objects to need the
    /// player record, so it loads it: every later start step finds the record live.
    /// </summary>
    public sealed partial class TutorialManager : Behaviour
    {
        public static TutorialManager? Instance;

        /// <summary>True while a tutorial step is showing.</summary>
        public bool isTutorial;

        protected override void Awake()
        {
            if (!WholeRunSingleton.Claim(ref Instance, this)) return;
            PlayerData.LoadLast();
        }

        protected override void OnDestroy()
        {
            if (Instance == this)
                Instance = null;
        }
    }
}
