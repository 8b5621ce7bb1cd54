-- The sample game's classes, by the name a behaviour gives in the scene data.
GAME_CLASSES = GAME_CLASSES or {}
GAME_CLASSES["Game.Sample"] = dolua("Game/sample")
