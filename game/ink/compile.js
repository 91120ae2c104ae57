// Compiles each story of the demo game into the compiled JSON that the game loads (both are committed, so
// building the game never needs node). Run after editing a .ink file: npm ci && npm run compile
const fs = require("fs");
const path = require("path");
const { Compiler } = require("inkjs/compiler/Compiler");

// Source -> compiled JSON, relative to the game folder. Chapter 2 arrives with version 2, so it sits in the update.
const stories = {
  "ink/chapter1.ink": "content/stories/chapter1.ink.json",
  "ink/chapter2.ink": "update/content/stories/chapter2.ink.json",
};

const game = path.resolve(__dirname, "..");
let failed = false;
for (const [source, target] of Object.entries(stories)) {
  const text = fs.readFileSync(path.join(game, source), "utf8");
  const compiler = new Compiler(text);
  const story = compiler.Compile();
  for (const warning of compiler.warnings) console.warn(`${source}: ${warning}`);
  if (compiler.errors.length > 0 || story === null) {
    for (const error of compiler.errors) console.error(`${source}: ${error}`);
    failed = true;
    continue;
  }
  fs.writeFileSync(path.join(game, target), story.ToJson());
  console.log(`${source} -> ${target}`);
}
process.exit(failed ? 1 : 0);
