namespace Engine.Animation;

// The parameters, clips, states and transitions an animator runs; a plain record, so a template can carry it
// inline in its Animator's fields:
//   {"type": "Engine.Animation.Animator", "fields": {"controller": {
//     "parameters": [{"name": "IsWalking", "type": "Bool"}, {"name": "idleAction", "type": "Trigger"}],
//     "clips": [{"name": "walk", "length": 0.6, "loop": true, "tracks": [{"path": "LegL", "property": "rotation",
//                "keys": [{"time": 0, "value": {"x": 20, "y": 0, "z": 0}}, ...]}]}],
//     "states": [{"name": "rest", "clip": "rest"}, {"name": "walk", "clip": "walk"}], "defaultState": "rest",
//     "transitions": [{"from": "rest", "to": "walk", "conditions": [{"parameter": "IsWalking", "mode": "If"}]}]}}}
public sealed class AnimatorController
{
    public List<AnimatorParameter> parameters = new();
    public List<AnimationClip> clips = new();
    public List<AnimatorState> states = new();
    public string defaultState = "";
    public List<AnimatorTransition> transitions = new();
}
