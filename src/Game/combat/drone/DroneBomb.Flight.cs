namespace Vesk.Item
{
    /// <summary>The drone's own flight: climb, hover and drift, search, home in.</summary>
    public partial class DroneBomb
    {
        private void LaunchFlight()
        {
        }
    }
}
