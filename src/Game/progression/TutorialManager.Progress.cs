using Engine;

namespace Vesk.Tutorial
{
    /// <summary>A tutorial the manager can show: its id and the template of its popup.</summary>
    public sealed class TutorialEntry
    {
        public string tutorialID = string.Empty;
        public string? template;
    }

    /// <summary>What a tutorial popup offers the manager: show at the recorded step.</summary>
    public interface ITutorialPopup
    {
        void ShowTutorialAtStep(string? stepID);
    }

    public sealed partial class TutorialManager
    {
        /// <summary>The tutorials of the designers' data (empty: every tutorial counts as missing).</summary>
        public List<TutorialEntry> availableTutorials = new();

        /// <summary>The tutorial popup shown now, or null.</summary>
        public GameObject? currentTutorial;

        /// <summary>
        /// Shows a tutorial unless it is completed. A completed tutorial clears <see cref="isTutorial"/>
        /// and raises the all-complete callback; a tutorial with no popup clears it too.
        /// </summary>
        public void ShowTutorial(string tutorialID)
        {
            if (IsTutorialCompleted(tutorialID))
            {
                isTutorial = false;
                OnCompleteAllTutorial?.Invoke();
                return;
            }
            var entry = availableTutorials.Find(t => t.tutorialID == tutorialID);
            var template = entry?.template != null ? Templates.Load(entry.template) : null;
            if (template == null)
            {
                isTutorial = false;
                return;
            }
            isTutorial = true;
            if (currentTutorial != null)
                Destroy(currentTutorial);
            currentTutorial = Instantiate(template, transform, false);
            tutorialDataDict.TryGetValue(tutorialID, out var record);
            currentTutorial.GetComponent<ITutorialPopup>()?.ShowTutorialAtStep(record?.lastStepID);
        }

        /// <summary>True when the whole tutorial is completed or its record marks the step completed.</summary>
        public bool IsStepCompleted(string tutorialID, string stepID)
        {
            if (!tutorialDataDict.TryGetValue(tutorialID, out var record) || record == null)
                return false;
            if (record.isCompleted)
                return true;
            return record.completedSteps != null && record.completedSteps.TryGetValue(stepID, out bool done) && done;
        }

        public bool IsTutorialCompleted(string tutorialID) =>
            tutorialDataDict.TryGetValue(tutorialID, out var record) && record != null && record.isCompleted;
    }
}
