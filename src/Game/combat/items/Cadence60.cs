namespace Vesk.Item
{
    /// <summary>
    /// Counts 60 Hz ticks in frame time, so amounts once counted per frame (ammunition of a volley,
    /// pushes, craters) no longer follow the display rate: one tick per frame at 60 fps, two at 30.
    /// </summary>
    public struct Cadence60
    {
        public const float Step = 1f / 60f;
        // Frame times at exactly 60 fps may land a hair under the step; they still count.
        private const float Slack = 1e-4f;
        private float _time;

        /// <summary>Adds a frame's time and returns how many ticks it completed.</summary>
        public int Advance(float deltaTime)
        {
            if (!(deltaTime > 0f))
                return 0;
            _time += deltaTime;
            int ticks = 0;
            while (_time + Slack >= Step)
            {
                _time -= Step;
                ticks++;
            }
            if (_time < 0f)
                _time = 0f;
            return ticks;
        }

        public void Reset() => _time = 0f;
    }
}
