/*
 * Defines what Overlay asks of a cover: Init on installation, SetState(true) before Show,
 * SetState(false) once Hide completes.
 */
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Frame.UI;

/// <summary>A full-screen transition cover.</summary>
public interface IOverlayPanel
{
    void Init();
    void Clear();
    void Show(float duration, SimpleCallback? onCompleted);
    void Hide(float duration, SimpleCallback? onCompleted);
    void SetState(bool state);
    void SetLoadingState(bool state);
}
