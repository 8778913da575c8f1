using Engine;

namespace Vesk.Tutorial
{
    /// <summary>
    /// A tutorial made from its template under the tutorial manager: the steps in showing order, one
    /// shown at a time. A tutorial left part-way resumes at the back step of the last completed step.
    /// </summary>
    public sealed class TutorialPopup : Behaviour
    {
        public string tutorialID = string.Empty;
        public string tutorialTitle = string.Empty;
        public int order;
        public TutorialType tutorialType;
        public List<TutorialStep> steps = new();
        public int currentStepIndex;

        public string TutorialID => tutorialID;

        private static TutorialManager? Manager => TutorialManager.Instance;

        public void ShowFirstStep()
        {
            currentStepIndex = 0;
            ShowCurrentStep();
        }

        /// <summary>Only the current step's overlay shows; it is set up (its action and completion bound) each time.</summary>
        public void ShowCurrentStep()
        {
            Log.Info("show current step " + currentStepIndex);
            HideAllSteps();
            var step = GetCurrentStep();
            if (step?.element == null)
                return;
            step.element.gameObject.SetActive(true);
            Manager?.SetupStepEvent(step);
        }

        public void HideAllSteps()
        {
            foreach (var step in steps)
                if (step.element != null)
                    step.element.gameObject.SetActive(false);
        }

        /// <summary>
        /// Shows a step found from the second one on (the first is never matched here, so an unknown id
        /// starts over); a step already completed moves on to the one after it.
        /// </summary>
        public void ShowStep(string? stepID)
        {
            for (int i = 1; i < steps.Count; i++)
            {
                if (steps[i].stepID != stepID)
                    continue;
                currentStepIndex = i;
                if (Manager != null && Manager.IsStepCompleted(tutorialID, steps[i].stepID))
                    NextStep();
                else
                    ShowCurrentStep();
                return;
            }
            currentStepIndex = 0;
            ShowCurrentStep();
        }

        public void NextStep()
        {
            Log.Info("Next step ");
            currentStepIndex++;
            if (currentStepIndex < steps.Count)
            {
                ShowCurrentStep();
                return;
            }
            Log.Info("complete tuto " + currentStepIndex);
            CompleteTutorial();
        }

        public void CompleteTutorial() => Manager?.CompleteTutorial(tutorialID);

        /// <summary>The first step with the id, from the start of the list.</summary>
        public TutorialStep? GetStepByID(string? stepID)
        {
            foreach (var step in steps)
                if (step.stepID == stepID)
                    return step;
            return null;
        }

        public TutorialStep? GetStepByBackStep(string? backStepID)
        {
            foreach (var step in steps)
                if (step.backStep == backStepID)
                    return step;
            return null;
        }

        public TutorialStep? GetCurrentStep() =>
            currentStepIndex >= 0 && currentStepIndex < steps.Count ? steps[currentStepIndex] : null;
    }
}
