using Engine;

namespace Vesk.Tutorial
{
    /// <summary>A tutorial the manager can show: its id, order and kind, and the template of its popup.</summary>
    public sealed class TutorialTemplate
    {
        public string tutorialID = string.Empty;
        public string tutorialTitle = string.Empty;
        public int order;
        public TutorialType tutorialType;
        /// <summary>Builds the popup's steps; the manager gives the made popup the header above.</summary>
        public Template? template;
    }

    public sealed partial class TutorialManager
    {
        /// <summary>The tutorials of the designers' data (empty: every tutorial counts as missing).</summary>
        public List<TutorialTemplate> availableTutorials = new();

        /// <summary>Where the popups are made: the manager's own canvas (the manager's object when unset).</summary>
        public Transform? popupParent;

        /// <summary>The tutorial popup shown now, or null.</summary>
        public GameObject? currentTutorial;

        /// <summary>The popup component of <see cref="currentTutorial"/>, or null.</summary>
        public TutorialPopup? CurrentPopup => currentTutorial != null ? currentTutorial.GetComponent<TutorialPopup>() : null;

        /// <summary>
        /// Shows a tutorial unless it is completed. A completed tutorial clears <see cref="isTutorial"/>
        /// and raises the all-complete callback; a tutorial with no template clears it too.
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
            if (entry?.template == null)
            {
                isTutorial = false;
                return;
            }
            isTutorial = true;
            if (currentTutorial != null)
                Destroy(currentTutorial);
            currentTutorial = Instantiate(entry.template, popupParent != null ? popupParent : transform, false);
            var popup = currentTutorial.GetComponent<TutorialPopup>() ?? currentTutorial.AddComponent<TutorialPopup>();
            popup.tutorialID = entry.tutorialID;
            popup.tutorialTitle = entry.tutorialTitle;
            popup.order = entry.order;
            popup.tutorialType = entry.tutorialType;
            tutorialDataDict.TryGetValue(tutorialID, out var record);
            ShowTutorialAtStep(record != null ? record.lastStepID : popup.steps.Count > 0 ? popup.steps[0].stepID : null);
        }

        /// <summary>
        /// Resumes at the back step of the given step. A saved step the template no longer has starts the
        /// tutorial from its first step, with a warning naming both.
        /// </summary>
        public void ShowTutorialAtStep(string? stepID)
        {
            var popup = CurrentPopup;
            if (popup == null)
                return;
            if (string.IsNullOrEmpty(stepID))
            {
                ShowFirstFrom(popup);
                return;
            }
            var step = popup.GetStepByID(stepID);
            if (step == null)
            {
                Log.Warning("[Tutorial] '" + popup.tutorialID + "' has no step '" + stepID + "' any more; it starts again from its first step");
                ShowFirstFrom(popup);
                return;
            }
            popup.ShowStep(step.backStep);
        }

        private static void ShowFirstFrom(TutorialPopup popup)
        {
            popup.ShowFirstStep();
            if (popup.steps.Count > 0 && popup.steps[0].element != null)
                popup.steps[0].element!.gameObject.SetActive(true);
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

        /// <summary>Shows a tutorial after some seconds of game time.</summary>
        public void ShowTutorialWithDelay(string tutorialID, float delay) => StartRoutine(ShowLater(tutorialID, delay));

        private System.Collections.IEnumerator ShowLater(string tutorialID, float delay)
        {
            yield return WaitSeconds.For(delay);
            ShowTutorial(tutorialID);
        }

        /// <summary>Shows the step that resumes after an action, when the record has not reached it yet.</summary>
        public void CheckBackStep(string actionID)
        {
            var popup = CurrentPopup;
            var step = popup?.GetStepByBackStep(actionID);
            if (popup == null || step == null)
                return;
            tutorialDataDict.TryGetValue(popup.tutorialID, out var record);
            if ((record?.currentStepOrder ?? 0) < step.order)
                popup.ShowStep(step.stepID);
        }
    }
}
