/*
 * Binds tutorial steps to their buttons and moves progress through the tutorial records. When the
 * popup shows a step it calls SetupStepEvent; a press then reaches CompleteStep, which updates the
 * record and asks the popup for the next step. After the last step the popup calls
 * CompleteTutorial, while the skip button goes to SkipTutorial. These paths share
 * tutorialDataDict, which SaveProgress hands to the player record.
 */
using Engine;
using Vesk.UI;

namespace Vesk.Tutorial
{
    public sealed partial class TutorialManager
    {
        /// <summary>The game action of each step id, bound to the step's button when it shows.</summary>
        public Dictionary<string, Action<TutorialStep>> registeredStepActions = new();

        /// <summary>
        /// Ids are shared by all tutorials, and registering one again replaces its action.
        /// </summary>
        public void RegisterStepAction(string stepID, Action<TutorialStep> action) => registeredStepActions[stepID] = action;

        /// <summary>The step's action first, then the skip and the completion, so one press acts and then completes.</summary>
        public void SetupStepEvent(TutorialStep step)
        {
            var element = step.element;
            if (element == null)
                return;
            if (registeredStepActions.TryGetValue(step.stepID, out var action))
            {
                // An action may call AddEvent, which clears the button's listeners, so it must run
                // before the completion is bound. Catching its exception still lets the skip and
                // completion be bound, so the step can be left.
                try { action(step); }
                catch (Exception e) { Log.Warning("[Tutorial] the action of step '" + step.stepID + "' failed: " + e.Message); }
            }
            element.AddEventSkip(SkipTutorial);
            element.AddEventComplete(CompleteStep);
        }

        /// <summary>Records the shown step as completed, moves on and writes the progress.</summary>
        public void CompleteStep()
        {
            var popup = CurrentPopup;
            var step = popup?.GetCurrentStep();
            if (popup == null || step == null)
                return;
            Log.Info("complete step " + step.stepID);
            if (!tutorialDataDict.TryGetValue(popup.tutorialID, out var record) || record == null)
            {
                record = new TutorialData { tutorialID = popup.tutorialID, isCompleted = false, lastStepID = step.stepID, currentStepOrder = 0 };
                tutorialDataDict[popup.tutorialID] = record;
            }
            // The record is filled before NextStep because the last step leads into
            // CompleteTutorial, which marks only a record that already exists.
            record.completedSteps ??= new Dictionary<string, bool>();
            record.completedSteps[step.stepID] = true;
            // ShowTutorial resumes from this step's back step.
            record.lastStepID = step.stepID;
            record.backendID = step.backStep;
            record.order = popup.order;
            // CheckBackStep compares against this: with 2 stored, it shows a step of order 3 but
            // not one of order 2.
            record.currentStepOrder = step.order;
            popup.NextStep();
            SaveProgress();
        }

        public void CompleteTutorial(string tutorialID)
        {
            if (tutorialDataDict.TryGetValue(tutorialID, out var record) && record != null)
            {
                record.isCompleted = true;
                SaveProgress();
                // The popup is destroyed only when it belongs to the completed tutorial; another
                // one stays open.
                if (CurrentPopup is { } popup && popup.tutorialID == tutorialID)
                {
                    Destroy(currentTutorial!);
                    currentTutorial = null;
                }
            }
            isTutorial = false;
            // Runs last, so a handler that shows another tutorial finds the flag already cleared
            // and its own setting is not overwritten.
            OnCompleteGroupTutorial?.Invoke();
        }

        /// <summary>Ends the shown tutorial for good, with every other tutorial of its kind.</summary>
        public void SkipTutorial()
        {
            isTutorial = false;
            var popup = CurrentPopup;
            if (popup == null)
                return;
            Log.Info("skip");
            InventoryView.api?.OnClickCloseInventory();
            MarkCompleted(popup.tutorialID, popup.order);
            // Tutorials of the same kind are marked even if never started, so ShowTutorial later
            // finds them completed.
            foreach (var other in availableTutorials)
                if (other.tutorialType == popup.tutorialType && other.tutorialID != popup.tutorialID)
                    MarkCompleted(other.tutorialID, other.order);
            // One save covers all the marks made above.
            SaveProgress();
            isTutorial = false;
            Destroy(currentTutorial!);
            currentTutorial = null;
            OnCompleteGroupTutorial?.Invoke();
        }

        private void MarkCompleted(string tutorialID, int order)
        {
            if (tutorialDataDict.TryGetValue(tutorialID, out var record) && record != null)
            {
                // An existing record keeps its completed steps and last step; only the flag and
                // order change.
                record.isCompleted = true;
                record.order = order;
                return;
            }
            tutorialDataDict[tutorialID] = new TutorialData { tutorialID = tutorialID, isCompleted = true, order = order };
        }

        /// <summary>Puts the progress into the player record and writes its file (nothing without a record).</summary>
        public void SaveProgress()
        {
            var player = PlayerData.player_data;
            if (player == null)
                return;
            // Needed when Awake began with a new dictionary because the record had none; otherwise
            // progress would stay outside the saved player.
            player.tutorialData = tutorialDataDict;
            player.Save();
        }
    }
}
