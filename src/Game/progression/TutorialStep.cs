namespace Vesk.Tutorial
{
    /// <summary>One step of a tutorial template: its id, where a tutorial left after it resumes, and its overlay.</summary>
    public sealed class TutorialStep
    {
        public string stepID = string.Empty;
        /// <summary>The step at which the tutorial resumes when it was left after this one.</summary>
        public string backStep = string.Empty;
        public int order;
        public TutorialElement? element;
    }
}
