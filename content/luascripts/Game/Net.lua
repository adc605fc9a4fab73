-- Server requests as the scripts send them: the message encoded by "pb", queued as raw bytes on
-- the server proxy, waited on inside a routine made by require("util").cs_generator.
local Net = {}

Net.SUCCESS = 10001
Net.VISITOR_LOGIN = 1048
Net.CHILD_EDIT = 1004
Net.USER_DATA = 1005
Net.USER_ACCOUNT = 2002
Net.USER_CHILD = 2006
Net.USER_TUTORIAL = 1019
Net.USER_STUDY_PLAN_STATE = 1056
Net.USER_SHARE_UNLOCK_INFO = 2011

function Net.Proxy()
    return AppFacade:RetrieveProxy("ServerProxy")
end

-- Sends one request and waits for it; the decoded reply, or nil when the exchange failed or the
-- reply held no answer for this request. The caller checks the reply's result itself.
function Net.Call(op, requestType, request, replyType)
    local bytes = requestType and pb.encode(requestType, request or {}) or ""
    local pending = Net.Proxy():RawRequest(op, bytes)
    coroutine.yield(pending)
    if not pending.Succeed or pending.Resp == nil then
        return nil
    end
    return pb.decode(replyType, pending.Resp)
end

-- True when the reply came and the server granted it.
function Net.Granted(reply)
    return reply ~= nil and reply.result == Net.SUCCESS
end

return Net
