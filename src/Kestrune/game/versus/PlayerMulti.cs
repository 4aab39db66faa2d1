using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune;

/// <summary>The widget that shows one identity: its flag and its nickname.</summary>
public class PlayerMulti : KRBehaviour
{
    public Image? _flagImage;
    public StyledText? _pseudoText;

    public void Show(PlayerMultiInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (_flagImage != null)
        {
            _flagImage.sprite = info.flag;
            _flagImage.enabled = info.flag != null;
        }
        if (_pseudoText != null) I18nElement.Bind(_pseudoText, "", info.pseudo ?? "");
    }
}
