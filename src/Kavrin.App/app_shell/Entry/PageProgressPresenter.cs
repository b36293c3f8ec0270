using Kavrin.Engine.Core;

namespace Entry;

/// <summary>The onboarding's progress marks: one cover per page, lifted for the page on screen.</summary>
public sealed class PageProgressPresenter : Behaviour
{
    public List<GameObject> masks = [];

    public static PageProgressPresenter? Instance { get; private set; }

    internal static void ResetStatics() => Instance = null;

    /// <summary>Shows exactly the mark of <paramref name="currentPage"/>.</summary>
    public void ChangePage(int currentPage)
    {
        foreach (var mask in masks)
        {
            mask.SetActive(true);
        }

        if (currentPage >= 0 && currentPage < masks.Count)
        {
            masks[currentPage].SetActive(false);
        }
    }

    protected override void Awake() => Instance = this;
}
