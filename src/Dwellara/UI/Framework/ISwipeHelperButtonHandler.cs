namespace Dwellara.UI.Framework;

/// <summary>A button that can swallow its next click, so a swipe that started on it does not press it.</summary>
public interface ISwipeHelperButtonHandler
{
    void IgnoreNextClick();
}
