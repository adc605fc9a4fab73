using System.Collections;

namespace Engine.Flow;

// The dialogue a flowchart's "say" and "hideDialog" steps speak through: a component of the scene.
public interface ISayDialog
{
    // A step routine that ends when the line has been read: after seconds, or when tapped.
    IEnumerator Say(string speaker, string text, bool portrait, float seconds);

    void Hide();
}
