using System.Collections;
using Vell.Platform;
using Vell.Platform.Rendering;

/// <summary>A decorative chef that switches to another of its animations every few seconds.</summary>
public sealed class RandomChef : MonoBehaviour
{
    public int lastIndex;
    public Figure animator = null!;
    public WaitForSeconds waitForSeconds = null!;
    public int changeTime = 3;
    public List<string> animations = ["Making_01", "Making_02", "Making_03", "Making_04"];

    protected override void Start()
    {
        animator ??= GetComponent<Figure>()!;
        waitForSeconds = new WaitForSeconds(changeTime);
        StartCoroutine(Cycle());
    }

    IEnumerator Cycle()
    {
        // With fewer than two animations no other one can be picked.
        if (animations.Count < 2) yield break;
        while (true)
        {
            int index;
            do index = Vell.Platform.Random.Range(0, animations.Count);
            while (index == lastIndex);
            lastIndex = index;
            animator.Play(animations[index], loop: true);
            yield return waitForSeconds;
        }
    }

    public void SetSpeed(int speed) => animator.timeScale = speed;
}
