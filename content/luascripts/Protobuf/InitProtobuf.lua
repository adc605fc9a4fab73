-- Runs first at every start-up, in the global environment: the protobuf and JSON modules
-- become globals for every later script. The message types are the app's compiled ones.
pb = require "pb"
rapidjson = require "rapidjson"

-- The envelope of every server exchange must be known, or nothing can talk to the server.
if pb.type("network.CommonReq") == nil then
    CS.Engine.Debug.LogWarning("InitProtobuf: the envelope messages are not registered")
end
