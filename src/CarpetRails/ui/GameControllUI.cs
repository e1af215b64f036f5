using CarpetRails.Data;
using CarpetRails.Engine;

namespace CarpetRails.UI;

/// <summary>
/// The small fold-out panel of game controls: restart, quit to the entrance menu, sound and music, and
/// in the free-build scene the switch of the level editor.
/// </summary>
public class GameControllUI : Component
{
    public const int EntranceSceneIndex = 0;

    public GameUIManager uiManager;
    public GameObject restart;
    public GameObject quit;
    public GameObject levelCreatingModeToggle;
    public GameObject soundButton;
    public GameObject musicButton;
    public bool isShowing;
    public bool isLevel;

    public void SetIsLevel(bool _isLevel) => isLevel = _isLevel;

    public void TogglePanel()
    {
        isShowing = !isShowing;
        restart?.SetActive(isShowing);
        quit?.SetActive(isShowing);
        soundButton?.SetActive(isShowing);
        musicButton?.SetActive(isShowing);
        if (!isLevel) levelCreatingModeToggle?.SetActive(isShowing);
    }

    public void ToogleLevelCreatingMode() => uiManager.ToggleLevelCreationUI();

    public void RestartButtonClick()
    {
        if (uiManager != null && uiManager.levelUI != null) uiManager.levelUI.RestartLevelButtonClick();
        else LeaveAfterAsking(() => SceneManager.LoadScene(SceneManager.GetActiveScene().Name));
    }

    public void Quit() => LeaveAfterAsking(() => SceneManager.LoadScene(EntranceSceneIndex));

    // Free build asks before unsaved changes are thrown away; elsewhere the scene is simply left.
    private static void LeaveAfterAsking(Action leave)
    {
        LeaveGuard guard = Objects.FindObjectOfType<LeaveGuard>();
        if (guard != null) guard.RequestLeave(leave);
        else leave();
    }
}
