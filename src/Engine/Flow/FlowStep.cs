namespace Engine.Flow;

// One step of a block, as the scene's JSON gives it; "kind" says which of the other fields count:
//   call        target (a path of scene object names), method, value: calls the method by name on the
//               object's components (with the value when it is not empty)
//   broadcast   method: calls it on every active object of the loaded scenes (a named event)
//   wait        seconds
//   set         variable, value
//   if          variable, value, then, else: runs block "then" when the variable holds value, else "else"
//   run         block: runs that block, then goes on
//   stop        ends this block
//   say         speaker, text, portrait, seconds: shows the line in the scene's dialogue; goes on after
//               seconds, or when the line is tapped (seconds 0: only then)
//   hideDialog  closes the dialogue, which raises its end event
//   log         text
[Serializable]
public sealed class FlowStep
{
    public string kind = "";
    public string target = "";
    public string method = "";
    public string value = "";
    public string variable = "";
    public string then = "";
    public string @else = "";
    public string block = "";
    public string speaker = "";
    public string text = "";
    public bool portrait = true;
    public float seconds;
}
