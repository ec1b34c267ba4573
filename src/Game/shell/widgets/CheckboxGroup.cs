/*
 * Shows a row of ready-made boxes with the leading ones ticked. Set lays out the row and stores
 * the tick count, which AnimateForNext uses to find the box after the last ticked one, so Set
 * comes first. The animation leaves the count as it is; a further Set has to raise it.
 */
using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>A centred row of boxes, the first few ticked; the next one can animate its tick.</summary>
public class CheckboxGroup : Behaviour
{
    public SpriteRenderer[] checkmarks = Array.Empty<SpriteRenderer>();
    public GameObject[] checkboxes = Array.Empty<GameObject>();
    public AnimationClip? animClip;
    public float checkmarkWidth = 90f;
    public int checkmarkCount;

    public float AnimTime => 0.55f;

    public void Set(int checkboxCount, int checkmarkCount)
    {
        this.checkmarkCount = checkmarkCount;
        float w = checkmarkWidth;
        for (int i = 0; i < checkboxes.Length; i++)
        {
            bool shown = i < checkboxCount;
            checkboxes[i].SetActive(shown);
            // Shifts the row left by half the distance between its first and last box: three boxes
            // at width 90 stand at -90, 0 and 90.
            if (shown)
                checkboxes[i].Transform.LocalPosition = new Vector3(i * w - Math.Max(checkboxCount - 1, 0) * w * 0.5f, 0, 0);
        }
        for (int i = 0; i < checkmarks.Length; i++)
            checkmarks[i].Enabled = i < checkmarkCount;
    }

    public void AnimateForNext(float delay) => Invoke(nameof(AnimateForNext), delay);

    public void AnimateForNext()
    {
        // The count doubles as the index of the next box, so a fully ticked row has none to
        // animate.
        if (checkmarkCount >= checkboxes.Length || animClip == null)
            return;
        var box = checkboxes[checkmarkCount];
        // The tick shows from the start of its animation.
        if (checkmarkCount < checkmarks.Length) checkmarks[checkmarkCount].Enabled = true;
        var anim = box.GetComponent<Animation>() ?? box.AddComponent<Animation>();
        anim.AddClip(animClip, animClip.Name);
        anim.Clip = animClip;
        anim.Speed = 2f;
        anim.Play();
    }
}
