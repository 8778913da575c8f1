namespace Vesk
{
    /// <summary>Progress of one tutorial, keyed by its id in the player record.</summary>
    public sealed class TutorialData
    {
        public string? tutorialID;
        public bool isCompleted;
        public int order;
        public Dictionary<string, bool>? completedSteps = new();
        public string? lastStepID;
        public string? backendID;
        public int currentStepOrder;
    }
}
