using Sortie.Core.Scene;

namespace Sortie.Game.Progress;

/// <summary>Moves a story from one slide to the next: the current slide and its companion go off, the next
/// slide and its companion come on.</summary>
public sealed class NextSlideButton : Component
{
    public GameObject? slideImage;
    public GameObject? slide2Image;
    public GameObject? nextSlideLevel;
    public GameObject? oldSlideLevel;

    /// <summary>Bound to the slide's button.</summary>
    public void ButtonNextSlide()
    {
        Switch(slideImage, nameof(slideImage), false);
        Switch(slide2Image, nameof(slide2Image), true);
        Switch(nextSlideLevel, nameof(nextSlideLevel), true);
        Switch(oldSlideLevel, nameof(oldSlideLevel), false);
    }

    private void Switch(GameObject? target, string field, bool active)
    {
        if (target is null)
        {
            ReportUnset(field, active ? "nothing is switched on in its place" : "nothing is switched off in its place");
            return;
        }
        target.SetActive(active);
    }
}
