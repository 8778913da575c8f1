using Engine;

/// <summary>One laser beam's look: the line and the effects at both ends.</summary>
public sealed class ShowLazeLine : Behaviour
{
    public GameObject? startBeam;
    public GameObject? endBeam;
    public LineRenderer? lineRenderer;

    /// <summary>A beam from the visual's origin to <paramref name="endPos"/> in its own space.</summary>
    public void SetLine(Vector3 endPos)
    {
        if (lineRenderer != null)
        {
            lineRenderer.useWorldSpace = false;
            lineRenderer.positionCount = 2;
            lineRenderer.SetPosition(0, Vector3.Zero);
            lineRenderer.SetPosition(1, endPos);
        }
        float s = endPos.Y < 0f ? -1f : 1f;
        if (endBeam != null)
        {
            endBeam.transform.localPosition = endPos;
            endBeam.transform.localScale = new Vector3(1f, s, 1f);
        }
        if (startBeam != null)
            startBeam.transform.localScale = new Vector3(1f, s, 1f);
    }
}
