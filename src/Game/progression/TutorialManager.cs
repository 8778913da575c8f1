using Vesk.Utils;
using Engine;

namespace Vesk.Tutorial
{
    /// <summary>
    /// The tutorial singleton. Its creation step is the first of the whole-run objects to need the
    /// player record, so it loads it: every later start step finds the record live. While
    /// <see cref="isTutorial"/> is set, the clock, creature movement, ad timers and the HUD's menu
    /// keys hold still.
    /// </summary>
    public sealed partial class TutorialManager : Behaviour
    {
        public static TutorialManager? Instance;

        /// <summary>True while a tutorial step is showing; true from creation until the first tutorial is found done or missing.</summary>
        public bool isTutorial = true;

        /// <summary>The player record's map of tutorial progress.</summary>
        public Dictionary<string, TutorialData> tutorialDataDict = new();

        /// <summary>Invoked when a tutorial group completes (assigned, not added to).</summary>
        public Action? OnCompleteGroupTutorial;
        public Action? OnCompleteAllTutorial;

        /// <summary>Registers the game action of each step id (on this object when not set).</summary>
        public ActionStepManager? actionStepManager;

        /// <summary>Not read: tutorials follow each other when the game asks for them.</summary>
        public float delayBetweenTutorials = 1.5f;

        protected override void Awake()
        {
            if (!WholeRunSingleton.Claim(ref Instance, this)) return;
            var player = PlayerData.LoadLast();
            tutorialDataDict = player?.tutorialData ?? new Dictionary<string, TutorialData>();
            actionStepManager ??= GetComponentInChildren<ActionStepManager>(true);
            actionStepManager?.Init();
        }

        protected override void OnDestroy()
        {
            if (Instance == this)
                Instance = null;
        }
    }
}
