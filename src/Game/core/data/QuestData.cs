/*
 * Holds one quest's id, progress, status, reward and order for PlayerData's quest lists.
 */
namespace Vesk.Data
{
    /// <summary>Progress of one quest.</summary>
    public sealed class QuestData
    {
        public string? id;
        public int process;
        public Quest_Status status;
        public int reward;
        public int order;
    }
}
